using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Kirvane.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Kirvane.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: the anchor points stay together, the connected body may swing up
/// to <see cref="SwingLimit"/> degrees away from <see cref="Joint.Axis"/> and twist about it between
/// <see cref="TwistMin"/> and <see cref="TwistMax"/> degrees. A swing limit of 180 or more leaves swing free, as
/// does a twist range covering ±180.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    [Authored]
    private float _swingLimit = 180f;

    [Authored]
    private float _twistMin = -180f;

    [Authored]
    private float _twistMax = 180f;

    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            Rebuild();
        }
    }

    public float TwistMin
    {
        get => _twistMin;
        set
        {
            _twistMin = value;
            Rebuild();
        }
    }

    public float TwistMax
    {
        get => _twistMax;
        set
        {
            _twistMax = value;
            Rebuild();
        }
    }

    internal override void Create(JWorld world, JBody body1, JBody body2, Vector3 anchor, Vector3 axis, List<JConstraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        into.Add(socket);
        socket.Initialize(JConv.ToJ(anchor));
        var swing = float.IsFinite(_swingLimit) ? Math.Clamp(_swingLimit, 0f, 180f) : 180f;
        if (swing < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(body1, body2);
            into.Add(cone);
            cone.Initialize(JConv.ToJ(axis), AngularLimit.FromDegree(0f, swing));
        }

        var lo = float.IsFinite(_twistMin) ? Math.Clamp(_twistMin, -180f, 180f) : -180f;
        var hi = float.IsFinite(_twistMax) ? Math.Clamp(_twistMax, -180f, 180f) : 180f;
        if (lo > hi)
        {
            (lo, hi) = (hi, lo);
        }

        if (lo > -180f || hi < 180f)
        {
            var twist = world.CreateConstraint<TwistAngle>(body1, body2);
            into.Add(twist);
            var a = JConv.ToJ(axis);
            twist.Initialize(a, a, AngularLimit.FromDegree(lo, hi));
        }
    }
}
