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
    public bool SamplePosition(float time, bool loop, out Vector3 value) => SampleVector(Positions, time, loop, out value);

    /// <summary>Samples the scale curve at <paramref name="time"/>; false when the track has no scale keys.</summary>
    public bool SampleScale(float time, bool loop, out Vector3 value) => SampleVector(Scales, time, loop, out value);

    /// <summary>Samples the rotation curve at <paramref name="time"/>; false when the track has no rotation keys.</summary>
    public bool SampleRotation(float time, bool loop, out Quaternion value)
    {
        var keys = Rotations;
        if (keys.Length == 0)
        {
            value = Quaternion.Identity;
            return false;
        }

        if (Locate(keys, time, out var i, out var t))
        {
            value = keys[i].Value;
            return true;
        }

        var a = keys[i].Value;
        var b = keys[i + 1].Value;
        if (Interpolation == CurveInterpolation.Linear)
        {
            value = Quaternion.Slerp(a, b, t);
            return true;
        }

        // Catmull-Rom on the four quaternions brought into one hemisphere, then renormalised: smooth enough for
        // the small angles between neighbouring poses and much cheaper than squad.
        var q1 = ToVector(a);
        var q2 = Align(q1, ToVector(b));
        var q0 = Align(q1, ToVector(keys[Neighbour(keys.Length, i - 1, loop, i)].Value));
        var q3 = Align(q2, ToVector(keys[Neighbour(keys.Length, i + 2, loop, i + 1)].Value));
        CatmullRomWeights(t, out var w0, out var w1, out var w2, out var w3);
        var v = w0 * q0 + w1 * q1 + w2 * q2 + w3 * q3;
        var len = v.Length();
        value = len > 1e-6f ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : a;
        return true;
    }

    private bool SampleVector(Vector3Key[] keys, float time, bool loop, out Vector3 value)
    {
        if (keys.Length == 0)
        {
            value = default;
            return false;
        }

        if (Locate(keys, time, out var i, out var t))
        {
            value = keys[i].Value;
            return true;
        }

        var a = keys[i].Value;
        var b = keys[i + 1].Value;
        if (Interpolation == CurveInterpolation.Linear)
        {
            value = Vector3.Lerp(a, b, t);
            return true;
        }

        var p0 = keys[Neighbour(keys.Length, i - 1, loop, i)].Value;
        var p3 = keys[Neighbour(keys.Length, i + 2, loop, i + 1)].Value;
        CatmullRomWeights(t, out var w0, out var w1, out var w2, out var w3);
        value = w0 * p0 + w1 * a + w2 * b + w3 * p3;
        return true;
    }

    // True when the curve holds one key's value at this time (before the first key, after the last, or inside a
    // step segment): i is that key. Otherwise time lies between keys i and i + 1, t of the way along.
    private bool Locate<TKey>(TKey[] keys, float time, out int i, out float t) where TKey : struct, ITimedKey
    {
        t = 0f;
        if (keys.Length == 1 || time <= keys[0].Time)
        {
            i = 0;
            return true;
        }

        if (time >= keys[^1].Time)
        {
            i = keys.Length - 1;
            return true;
        }

        i = Segment(keys, time);
        if (Interpolation == CurveInterpolation.Step)
        {
            return true;
        }

        var span = keys[i + 1].Time - keys[i].Time;
        t = span > 1e-6f ? (time - keys[i].Time) / span : 1f;
        return false;
    }

    // Loops wrap to the key next to the seam (the first and last keys of a loop hold the same pose); otherwise an
    // index off either end falls back to the segment's own key.
    private static int Neighbour(int count, int i, bool loop, int fallback)
    {
        if ((uint)i < (uint)count)
        {
            return i;
        }

        if (!loop || count < 3)
        {
            return fallback;
        }

        return i < 0 ? count - 2 : 1;
    }

    private static int Segment<TKey>(TKey[] keys, float time) where TKey : struct, ITimedKey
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

    // Weights of p0..p3 in the uniform Catmull-Rom segment from p1 to p2.
    private static void CatmullRomWeights(float t, out float w0, out float w1, out float w2, out float w3)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        w0 = 0.5f * (-t + 2f * t2 - t3);
        w1 = 0.5f * (2f - 5f * t2 + 3f * t3);
        w2 = 0.5f * (t + 4f * t2 - 3f * t3);
        w3 = 0.5f * (-t2 + t3);
    }
}
