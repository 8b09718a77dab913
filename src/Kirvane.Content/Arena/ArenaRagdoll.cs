using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Zendrik.Kirvane.SlicerTool;

namespace Kirvane.Content.Arena;

/// <summary>Realises a character's ragdoll description: one kinematic body per bone with its collider (off) and joint.</summary>
public static class ArenaRagdoll
{
    public static RagdollObject Build(SceneObject root, CharacterRig rig, int layer)
    {
        var ragdoll = root.AddComponent<RagdollObject>();
        ragdoll.isAutoDeactivating = true;
        ragdoll.deactivatingData = new RagdollDeactivatingData
        {
            maxRagdollDuration = 5f,
            checkDelay = 1.2f,
            ragdollCheckCooldown = 0.4f,
            disableVelocityMagnitude = 0.12f,
        };
        if (rig.Ragdoll == null)
        {
            return ragdoll;
        }

        var bodies = new Dictionary<HumanBone, Rigidbody>();
        foreach (var spec in rig.Ragdoll.Bodies)
        {
            var bone = rig.GetBone(spec.Bone);
            if (bone == null)
            {
                continue;
            }

            var go = bone.GameObject;
            go.Layer = layer;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = MathF.Max(0.5f, rig.Ragdoll.TotalMass * spec.MassFraction);
            body.IsKinematic = true;
            Collider collider = spec.Shape switch
            {
                RagdollShape.Sphere => Sphere(go, spec),
                RagdollShape.Capsule => Capsule(go, spec),
                _ => Box(go, spec),
            };
            collider.Enabled = false;
            ragdoll.rigidbodies.Add(body);
            ragdoll.colliders.Add(collider);
            bodies[spec.Bone] = body;
        }

        foreach (var spec in rig.Ragdoll.Bodies)
        {
            if (spec.Joint == RagdollJointKind.None || !bodies.TryGetValue(spec.Bone, out var body) || !bodies.TryGetValue(spec.ParentBody, out var parent))
            {
                continue;
            }

            if (spec.Joint == RagdollJointKind.Hinge)
            {
                var hinge = body.GameObject.AddComponent<HingeJoint>();
                hinge.Axis = spec.Axis;
                hinge.UseLimits = true;
                hinge.Min = spec.HingeMin;
                hinge.Max = spec.HingeMax;
                hinge.ConnectedBody = parent;
            }
            else
            {
                var ball = body.GameObject.AddComponent<BallSocketJoint>();
                ball.Axis = spec.Axis;
                ball.SwingLimit = spec.SwingLimit;
                ball.TwistMin = spec.TwistMin;
                ball.TwistMax = spec.TwistMax;
                ball.ConnectedBody = parent;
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
        c.Height = MathF.Max(spec.Height, spec.Radius * 2f);
        c.Direction = 1;
        return c;
    }
}
