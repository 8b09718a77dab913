/*
 * Animates one vector or rotation property of a transform between two ends. The base class's Goto
 * calls OnStartup once, after the delay, to fix both ends from the transform's current value, then
 * calls Apply with eased progress on each move along the timeline. Rotation and LocalRotation take
 * a quaternion path; the other properties take a vector path through Read and Write. The internal
 * fields must be set before the tween starts.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Tweens;

/// <summary>Moves, rotates or scales a transform from its value at start to an end value.</summary>
internal sealed class TransformTween : Tween
{
    internal Transform? Transform;
    internal TransformProperty Property;
    internal Vector3 EndVector;
    internal Quaternion EndRotation = Quaternion.Identity;

    /// <summary>Adds only the change since the last update, so several such tweens on one transform add up.</summary>
    internal bool Blendable;

    private Vector3 _startVector;
    private Vector3 _endVector;
    private Quaternion _startRotation = Quaternion.Identity;
    private Quaternion _endRotation = Quaternion.Identity;
    private Vector3 _lastBlend;

    private bool IsQuaternion => Property is TransformProperty.Rotation or TransformProperty.LocalRotation;

    protected override void OnStartup()
    {
        var tr = Transform!;
        if (IsQuaternion)
        {
            _startRotation = Property == TransformProperty.Rotation ? tr.Rotation : tr.LocalRotation;
            // The offset multiplies on the right, so it turns about the start rotation's own axes;
            // normalizing keeps the product a unit quaternion.
            _endRotation = Relative ? Quaternion.Normalize(_startRotation * EndRotation) : EndRotation;
            if (IsFrom)
            {
                (_startRotation, _endRotation) = (_endRotation, _startRotation);
            }

            return;
        }

        if (Blendable)
        {
            // Blended values are offsets from zero, so Relative and IsFrom have no effect on this
            // path.
            _startVector = Vector3.Zero;
            _endVector = EndVector;
            _lastBlend = Vector3.Zero;
            return;
        }

        _startVector = Read(tr);
        _endVector = Relative ? _startVector + EndVector : EndVector;
        if (IsFrom)
        {
            (_startVector, _endVector) = (_endVector, _startVector);
        }
    }

    /// <summary>
    /// ResolveSpeedBased calls this before OnStartup, so it reads the transform rather than the
    /// start fields. A distance of 10 at speed 5 gives 2 seconds.
    /// </summary>
    protected override float SpeedDistance()
    {
        var tr = Transform!;
        if (IsQuaternion)
        {
            var from = Property == TransformProperty.Rotation ? tr.Rotation : tr.LocalRotation;
            var to = Relative ? from * EndRotation : EndRotation;
            return MathEx.Angle(from, to);
        }

        if (Blendable || Relative)
        {
            return EndVector.Length();
        }

        return Vector3.Distance(Read(tr), EndVector);
    }

    protected override void Apply(float progress, int loop)
    {
        var tr = Transform!;
        if (IsQuaternion)
        {
            var q = Quaternion.Slerp(_startRotation, _endRotation, progress);
            if (Property == TransformProperty.Rotation)
            {
                tr.Rotation = q;
            }
            else
            {
                tr.LocalRotation = q;
            }

            return;
        }

        var change = _endVector - _startVector;
        // The loop index is nonzero only for incremental loops: from 0 to 10, progress 0.5 in loop
        // 2 gives 25.
        var value = _startVector + change * (progress + loop);
        if (Blendable)
        {
            // With an offset of 10, progress 0.3 then 0.5 adds 3, then 2; moving backwards gives a
            // negative delta that takes the change back.
            var delta = value - _lastBlend;
            _lastBlend = value;
            Write(tr, Read(tr) + delta);
            return;
        }

        Write(tr, value);
    }

    private Vector3 Read(Transform tr) => Property switch
    {
        TransformProperty.Position => tr.Position,
        TransformProperty.LocalPosition => tr.LocalPosition,
        TransformProperty.LocalEulerAngles => tr.LocalEulerAngles,
        _ => tr.LocalScale,
    };

    private void Write(Transform tr, Vector3 v)
    {
        switch (Property)
        {
            case TransformProperty.Position: tr.Position = v; break;
            case TransformProperty.LocalPosition: tr.LocalPosition = v; break;
            // Angles become a rotation only after interpolation, so 0 to 360 passes through 180.
            case TransformProperty.LocalEulerAngles: tr.LocalRotation = MathEx.FromEuler(v); break;
            default: tr.LocalScale = v; break;
        }
    }

    protected override void ResetValues()
    {
        // Dropping the reference keeps a pooled tween from holding the transform in memory. The
        // start and end fields can stay, since OnStartup sets those Apply reads.
        Transform = null;
        Property = TransformProperty.Position;
        EndVector = default;
        EndRotation = Quaternion.Identity;
        Blendable = false;
        _lastBlend = default;
    }

    internal override void ReturnToPool() => TweenPool<TransformTween>.Return(this);
}
