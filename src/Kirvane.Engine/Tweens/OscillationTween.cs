using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// Punches and shakes: offsets a transform's local position, Euler angles or scale around the value it had at
/// start and always lands back on that value at the end.
/// </summary>
internal sealed class OscillationTween : Tween
{
    internal Transform? Transform;
    internal TransformProperty Property;
    internal bool IsShake;
    internal Vector3 Strength;
    internal int Vibrato = 10;

    /// <summary>Punch: how far the swings go back past the start (0..1). Shake: unused.</summary>
    internal float Elasticity = 1f;

    /// <summary>Shake: whether the swings shrink towards the end.</summary>
    internal bool FadeOut = true;

    private Vector3 _start;
    private Quaternion _startRotation;
    private int _segment = -1;
    private Vector3 _segmentFrom;
    private Vector3 _segmentTo;

    protected override void OnStartup()
    {
        var tr = Transform!;
        _start = Property switch
        {
            TransformProperty.LocalScale => tr.LocalScale,
            TransformProperty.LocalPosition => tr.LocalPosition,
            _ => Vector3.Zero,
        };
        _startRotation = tr.LocalRotation;
        _segment = -1;
    }

    protected override void Apply(float progress, int loop)
    {
        var offset = IsShake ? ShakeOffset(progress) : PunchOffset(progress);
        var tr = Transform!;
        switch (Property)
        {
            case TransformProperty.LocalScale: tr.LocalScale = _start + offset; break;
            case TransformProperty.LocalPosition: tr.LocalPosition = _start + offset; break;
            default: tr.LocalRotation = _startRotation * MathEx.FromEuler(offset); break;
        }
    }

    /// <summary>A decaying swing: out along the punch, back past the start scaled by the elasticity, and so on.</summary>
    private Vector3 PunchOffset(float t)
    {
        if (t >= 1f || t <= 0f)
        {
            return Vector3.Zero;
        }

        var halfCycles = Math.Max(1, Vibrato);
        var wave = MathF.Sin(t * halfCycles * MathF.PI);
        if (wave < 0f)
        {
            wave *= MathEx.Clamp01(Elasticity);
        }

        return Strength * (wave * (1f - t));
    }

    /// <summary>Straight moves between random points, each on the opposite side of the last; first and last are the start.</summary>
    private Vector3 ShakeOffset(float t)
    {
        if (t >= 1f || t <= 0f)
        {
            return Vector3.Zero;
        }

        var segments = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, Vibrato) * MathF.Max(Duration, 0.1f)));
        var f = t * segments;
        var index = Math.Min((int)f, segments - 1);
        if (index != _segment)
        {
            _segmentFrom = index == _segment + 1 ? _segmentTo : PointAt(index, segments, _segmentTo);
            _segmentTo = index + 1 >= segments ? Vector3.Zero : PointAt(index + 1, segments, _segmentFrom);
            _segment = index;
        }

        return Vector3.Lerp(_segmentFrom, _segmentTo, f - index);
    }

    private Vector3 PointAt(int index, int segments, Vector3 previous)
    {
        if (index <= 0)
        {
            return Vector3.Zero;
        }

        var dir = Rng.OnUnitSphere;
        if (Vector3.Dot(dir * Strength, previous) > 0f)
        {
            dir = -dir;
        }

        var fade = FadeOut ? 1f - index / (float)segments : 1f;
        return dir * Strength * fade;
    }

    protected override void ResetValues()
    {
        Transform = null;
        Property = TransformProperty.LocalPosition;
        IsShake = false;
        Strength = default;
        Vibrato = 10;
        Elasticity = 1f;
        FadeOut = true;
        _segment = -1;
        Ease = Ease.Linear;
    }

    internal override void ReturnToPool() => TweenPool<OscillationTween>.Return(this);
}
