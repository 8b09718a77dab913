using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Kirvane.Engine.Physics;

/// <summary>Holds the two bodies in the relative pose they had when the joint was made.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Create(JWorld world, JBody body1, JBody body2, Vector3 anchor, Vector3 axis, List<JConstraint> into)
    {
        var weld = new WeldJoint(world, body1, body2, JConv.ToJ(anchor));
        foreach (var c in weld.Constraints)
        {
            into.Add(c);
        }
    }
}
