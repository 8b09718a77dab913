using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Content.Characters;

/// <summary>Puts a ragdoll profile onto a skeleton: a kinematic body, a collider and a joint to the parent body per bone.</summary>
public static class RagdollBuilder
{
    public static Rigidbody[] Attach(RagdollProfile profile, Transform[] bones)
    {
        var bodies = new Rigidbody[profile.Bodies.Count];
        var byBone = new Dictionary<HumanBone, Rigidbody>();
        for (var i = 0; i < bodies.Length; i++)
        {
            var spec = profile.Bodies[i];
            var bone = bones[(int)spec.Bone].GameObject;
            var rb = bone.AddComponent<Rigidbody>();
            rb.Mass = MathF.Max(0.5f, profile.TotalMass * spec.MassFraction);
            rb.IsKinematic = true;
            rb.AngularDrag = 0.6f;
            rb.Drag = 0.05f;
            switch (spec.Shape)
            {
                case RagdollShape.Box:
                {
                    var c = bone.AddComponent<BoxCollider>();
                    c.Center = spec.Center;
                    c.Size = spec.Size;
                    break;
                }

                case RagdollShape.Sphere:
                {
                    var c = bone.AddComponent<SphereCollider>();
                    c.Center = spec.Center;
                    c.Radius = spec.Radius;
                    break;
                }

                default:
                {
                    var c = bone.AddComponent<CapsuleCollider>();
                    c.Center = spec.Center;
                    c.Radius = spec.Radius;
                    c.Height = spec.Height;
                    c.Direction = 1;
                    break;
                }
            }

            byBone[spec.Bone] = rb;
            bodies[i] = rb;
        }

        for (var i = 0; i < bodies.Length; i++)
        {
            var spec = profile.Bodies[i];
            if (spec.Joint == RagdollJointKind.None || !byBone.TryGetValue(spec.ParentBody, out var parent))
            {
                continue;
            }

            var bone = bones[(int)spec.Bone].GameObject;
            if (spec.Joint == RagdollJointKind.Hinge)
            {
                var h = bone.AddComponent<HingeJoint>();
                h.ConnectedBody = parent;
                h.Anchor = Vector3.Zero;
                h.Axis = spec.Axis;
                h.UseLimits = true;
                h.Min = spec.HingeMin;
                h.Max = spec.HingeMax;
            }
            else
            {
                var b = bone.AddComponent<BallSocketJoint>();
                b.ConnectedBody = parent;
                b.Anchor = Vector3.Zero;
                b.Axis = spec.Axis;
                b.SwingLimit = spec.SwingLimit;
                b.TwistMin = spec.TwistMin;
                b.TwistMax = spec.TwistMax;
            }
        }

        return bodies;
    }
}
