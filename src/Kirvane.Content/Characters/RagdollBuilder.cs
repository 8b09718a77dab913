/*
 * Turns a ragdoll profile into physics components on the skeleton's bone objects. A first pass
 * gives each listed bone a body and a collider and records the body by bone. A second pass adds
 * the joints from that record, so a parent may stand after its child in the profile. The bodies
 * start kinematic, and Ragdoll.Drop later releases them to physics. The returned array keeps the
 * profile's order.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Content.Characters;

/// <summary>Puts a ragdoll profile onto a skeleton: a kinematic body, a collider and a joint to the parent body per bone.</summary>
public static class RagdollBuilder
{
    /// <summary>
    /// Bones is indexed by the numeric value of HumanBone, so it must hold an entry for each bone
    /// the profile names.
    /// </summary>
    public static Rigidbody[] Attach(RagdollProfile profile, Transform[] bones)
    {
        var bodies = new Rigidbody[profile.Bodies.Count];
        var byBone = new Dictionary<HumanBone, Rigidbody>();
        for (var i = 0; i < bodies.Length; i++)
        {
            var part = profile.Bodies[i];
            var bone = bones[(int)part.Bone].GameObject;
            var rb = bone.AddComponent<Rigidbody>();
            // The floor keeps light parts from getting tiny masses: 70 × 0.03 gives 2.1, but 10 ×
            // 0.03 gives 0.3 and becomes 0.5, so a light figure can weigh more than TotalMass.
            rb.Mass = MathF.Max(0.5f, profile.TotalMass * part.MassFraction);
            rb.IsKinematic = true;
            rb.AngularDrag = 0.6f;
            rb.Drag = 0.05f;
            switch (part.Shape)
            {
                case RagdollShape.Box:
                {
                    var c = bone.AddComponent<BoxCollider>();
                    c.Center = part.Center;
                    c.Size = part.Size;
                    break;
                }

                case RagdollShape.Sphere:
                {
                    var c = bone.AddComponent<SphereCollider>();
                    c.Center = part.Center;
                    c.Radius = part.Radius;
                    break;
                }

                default:
                {
                    var c = bone.AddComponent<CapsuleCollider>();
                    c.Center = part.Center;
                    c.Radius = part.Radius;
                    c.Height = part.Height;
                    c.Direction = 1;
                    break;
                }
            }

            byBone[part.Bone] = rb;
            bodies[i] = rb;
        }

        for (var i = 0; i < bodies.Length; i++)
        {
            var part = profile.Bodies[i];
            // The None test matters for the root: its ParentBody is merely the enum's default,
            // which could otherwise match a recorded body.
            if (part.Joint == RagdollJointKind.None || !byBone.TryGetValue(part.ParentBody, out var parent))
            {
                continue;
            }

            var bone = bones[(int)part.Bone].GameObject;
            if (part.Joint == RagdollJointKind.Hinge)
            {
                var h = bone.AddComponent<HingeJoint>();
                h.ConnectedBody = parent;
                // The pivot is the bone's own origin, not the collider's centre, so limbs turn
                // where the skeleton does.
                h.Anchor = Vector3.Zero;
                h.Axis = part.Axis;
                h.UseLimits = true;
                h.Min = part.HingeMin;
                h.Max = part.HingeMax;
            }
            else
            {
                var b = bone.AddComponent<BallSocketJoint>();
                b.ConnectedBody = parent;
                b.Anchor = Vector3.Zero;
                b.Axis = part.Axis;
                b.SwingLimit = part.SwingLimit;
                b.TwistMin = part.TwistMin;
                b.TwistMax = part.TwistMax;
            }
        }

        return bodies;
    }
}
