/*
 * Builds a hinge constraint between two bodies, with an optional angle range. The base class calls
 * Create once both bodies are in the world and keeps the constraints added to the list; each
 * setter calls Rebuild, which removes them and marks the world's joints dirty.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Kirvane.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using JWorld = Jitter2.World;

namespace Kirvane.Engine.Physics;

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, optionally limited to [Min, Max] degrees.</summary>
public sealed class HingeJoint : Joint
{
    [Authored]
    private bool _useLimits;

    [Authored]
    private float _min = -90f;

    [Authored]
    private float _max = 90f;

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Rebuild();
        }
    }

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Rebuild();
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Rebuild();
        }
    }

    internal override void Create(JWorld world, JBody body1, JBody body2, Vector3 anchor, Vector3 axis, List<JConstraint> into)
    {
        var limit = AngularLimit.Full;
        if (_useLimits)
        {
            // A non-finite bound opens its side fully and others are clamped: a Min of -270 or NaN
            // gives -180.
            var lo = float.IsFinite(_min) ? Math.Clamp(_min, -180f, 180f) : -180f;
            var hi = float.IsFinite(_max) ? Math.Clamp(_max, -180f, 180f) : 180f;
            // Min and Max are set separately, so a reversed pair is swapped: 60 and -30 become
            // [-30, 60].
            if (lo > hi)
            {
                (lo, hi) = (hi, lo);
            }

            limit = AngularLimit.FromDegree(lo, hi);
        }

        var hinge = new JHinge(world, body1, body2, JConv.ToJ(anchor), JConv.ToJ(axis), limit);
        // The base class removes only what is in this list, so every part must be added.
        foreach (var c in hinge.Constraints)
        {
            into.Add(c);
        }
    }
}
