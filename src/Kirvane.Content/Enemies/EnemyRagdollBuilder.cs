using Kirvane.Content.Characters;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Zendrik.Kirvane.SlicerTool;

namespace Kirvane.Content.Enemies;

/// <summary>
/// Turns a humanoid's ragdoll description into bodies, colliders and joints on its bones, listed in a
/// <see cref="RagdollObject"/> that keeps them kinematic and switched off until the figure falls.
/// </summary>
public static class EnemyRagdollBuilder
{
    public static RagdollObject Build(SceneObject root, CharacterRig rig)
    {
        var ragdoll = root.AddComponent<RagdollObject>();
        ragdoll.isAutoDeactivating = true;
        var profile = rig.Ragdoll;
        if (profile == null)
        {
            return ragdoll;
        }

        var bodies = new Dictionary<HumanBone, Rigidbody>();
        foreach (var spec in profile.Bodies)
        {
            var bone = rig.GetBone(spec.Bone);
            if (bone == null)
            {
                continue;
            }

            var go = bone.GameObject;
            go.Layer = EnemyLayers.Debris;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = MathF.Max(0.5f, spec.MassFraction * profile.TotalMass);
            body.IsKinematic = true;
            body.Drag = 0.05f;
            body.AngularDrag = 0.3f;
            Collider collider = spec.Shape switch
            {
                RagdollShape.Box => Box(go, spec),
                RagdollShape.Sphere => Sphere(go, spec),
                _ => Capsule(go, spec),
            };
            collider.Enabled = false;
            bodies[spec.Bone] = body;
            ragdoll.rigidbodies.Add(body);
            ragdoll.colliders.Add(collider);
        }

        foreach (var spec in profile.Bodies)
        {
            if (spec.Joint == RagdollJointKind.None || !bodies.TryGetValue(spec.Bone, out var body) ||
                !bodies.TryGetValue(spec.ParentBody, out var parent))
            {
                continue;
            }

            if (spec.Joint == RagdollJointKind.Hinge)
            {
                var h = body.GameObject.AddComponent<HingeJoint>();
                h.ConnectedBody = parent;
                h.Axis = spec.Axis;
                h.UseLimits = true;
                h.Min = spec.HingeMin;
                h.Max = spec.HingeMax;
            }
            else
            {
                var b = body.GameObject.AddComponent<BallSocketJoint>();
                b.ConnectedBody = parent;
                b.Axis = spec.Axis;
                b.SwingLimit = spec.SwingLimit;
                b.TwistMin = spec.TwistMin;
                b.TwistMax = spec.TwistMax;
            }
        }

        return ragdoll;
    }

    private static Collider Box(SceneObject go, RagdollBody spec)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = spec.Center;
        c.Size = spec.Size;
        return c;
    }

    private static Collider Sphere(SceneObject go, RagdollBody spec)
    {
        var c = go.AddComponent<SphereCollider>();
        c.Center = spec.Center;
        c.Radius = spec.Radius;
        return c;
    }

    private static Collider Capsule(SceneObject go, RagdollBody spec)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = spec.Center;
        c.Radius = spec.Radius;
        c.Height = spec.Height;
        c.Direction = 1;
        return c;
    }
}
