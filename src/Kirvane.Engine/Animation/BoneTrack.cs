using System.Numerics;

namespace Kirvane.Engine.Animation;

/// <summary>
/// The keyframed curves of one bone inside a clip: local position, rotation and scale, each optional.
/// Bones are found by name under the animator's object, so one clip drives every character built on the same skeleton.
/// </summary>
public sealed class BoneTrack
{
    public BoneTrack(string bone) => Bone = bone;

    /// <summary>Name of the bone transform (unique below the animator).</summary>
    public string Bone { get; }

    public Vector3Key[] Positions { get; set; } = [];

    public RotationKey[] Rotations { get; set; } = [];

    public Vector3Key[] Scales { get; set; } = [];

    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Smooth;

    /// <summary>Time of the last key of any curve.</summary>
    public float EndTime
    {
        get
        {
            var t = 0f;
            if (Positions.Length > 0)
            {
                t = MathF.Max(t, Positions[^1].Time);
            }

            if (Rotations.Length > 0)
            {
                t = MathF.Max(t, Rotations[^1].Time);
            }

            if (Scales.Length > 0)
            {
                t = MathF.Max(t, Scales[^1].Time);
            }

            return t;
        }
    }

    /// <summary>Samples the position curve at <paramref name="time"/>; false when the track has no position keys.</summary>
    public bool SamplePosition(float time, bool loop, float length, out Vector3 value) => SampleVector(Positions, time, loop, length, out value);

    /// <summary>Samples the scale curve at <paramref name="time"/>; false when the track has no scale keys.</summary>
    public bool SampleScale(float time, bool loop, float length, out Vector3 value) => SampleVector(Scales, time, loop, length, out value);

    /// <summary>Samples the rotation curve at <paramref name="time"/>; false when the track has no rotation keys.</summary>
    public bool SampleRotation(float time, bool loop, float length, out Quaternion value)
    {
        var keys = Rotations;
        if (keys.Length == 0)
        {
            value = Quaternion.Identity;
            return false;
        }

        if (keys.Length == 1 || time <= keys[0].Time)
        {
            value = keys[0].Value;
            return true;
        }

        if (time >= keys[^1].Time)
        {
            value = keys[^1].Value;
            return true;
        }

        var i = Segment(keys, time);
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var t = span > 1e-6f ? (time - a.Time) / span : 1f;
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                value = a.Value;
                return true;
            case CurveInterpolation.Linear:
                value = Quaternion.Slerp(a.Value, b.Value, t);
                return true;
        }

        // Catmull-Rom on the four quaternions brought into one hemisphere, then renormalised: smooth enough for
        // the small angles between neighbouring poses and much cheaper than squad.
        var q1 = ToVector(a.Value);
        var q2 = Align(q1, ToVector(b.Value));
        var q0 = Align(q1, ToVector(Neighbour(keys, i - 1, loop, a.Value)));
        var q3 = Align(q2, ToVector(Neighbour(keys, i + 2, loop, b.Value)));
        var v = CatmullRom(q0, q1, q2, q3, t);
        var len = v.Length();
        value = len > 1e-6f ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : a.Value;
        return true;
    }

    private bool SampleVector(Vector3Key[] keys, float time, bool loop, float length, out Vector3 value)
    {
        if (keys.Length == 0)
        {
            value = default;
            return false;
        }

        if (keys.Length == 1 || time <= keys[0].Time)
        {
            value = keys[0].Value;
            return true;
        }

        if (time >= keys[^1].Time)
        {
            value = keys[^1].Value;
            return true;
        }

        var i = Segment(keys, time);
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var t = span > 1e-6f ? (time - a.Time) / span : 1f;
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                value = a.Value;
                return true;
            case CurveInterpolation.Linear:
                value = Vector3.Lerp(a.Value, b.Value, t);
                return true;
        }

        var p0 = NeighbourVector(keys, i - 1, loop, a.Value);
        var p3 = NeighbourVector(keys, i + 2, loop, b.Value);
        var t2 = t * t;
        var t3 = t2 * t;
        value = 0.5f * ((2f * a.Value) + (-p0 + b.Value) * t + (2f * p0 - 5f * a.Value + 4f * b.Value - p3) * t2 +
                        (-p0 + 3f * a.Value - 3f * b.Value + p3) * t3);
        return true;
    }

    // Loops wrap to the key next to the seam (the first and last keys of a loop hold the same pose).
    private static Quaternion Neighbour(RotationKey[] keys, int i, bool loop, Quaternion fallback)
    {
        if ((uint)i < (uint)keys.Length)
        {
            return keys[i].Value;
        }

        if (!loop || keys.Length < 3)
        {
            return fallback;
        }

        return i < 0 ? keys[^2].Value : keys[1].Value;
    }

    private static Vector3 NeighbourVector(Vector3Key[] keys, int i, bool loop, Vector3 fallback)
    {
        if ((uint)i < (uint)keys.Length)
        {
            return keys[i].Value;
        }

        if (!loop || keys.Length < 3)
        {
            return fallback;
        }

        return i < 0 ? keys[^2].Value : keys[1].Value;
    }

    private static int Segment(Vector3Key[] keys, float time)
    {
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static int Segment(RotationKey[] keys, float time)
    {
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector4 Align(Vector4 reference, Vector4 q) => Vector4.Dot(reference, q) < 0f ? -q : q;

    private static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
