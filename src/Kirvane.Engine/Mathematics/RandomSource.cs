/*
 * Yields a repeatable sequence from a seed: NextUInt advances the four state words, and the float,
 * integer, vector and rotation draws are all built on it. Equal seeds give equal results only
 * while the calls come in the same order, so an added or removed draw shifts everything after it.
 */
using System.Numerics;

namespace Kirvane.Engine.Mathematics;

/// <summary>A small deterministic generator (xoshiro128**) with the engine's range rules.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed)
    {
        // SplitMix32 spreads a small seed over the state.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        // An all-zero state would only ever produce zeros, because shifts, rotations and xors
        // cannot leave it.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>Numbers drawn so far (run traces compare it frame by frame).</summary>
    public long Draws { get; private set; }

    /// <summary>The generator's state folded into one number (run traces).</summary>
    public ulong Fingerprint => ((ulong)(_s0 ^ _s2) << 32) | (_s1 ^ _s3);

    public uint NextUInt()
    {
        Draws++;
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        // Taken before _s1 changes; the xors below read words already updated above them, so their
        // order defines the sequence.
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int min, int max)
    {
        // An empty or reversed range returns without drawing, leaving the sequence where it was.
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        // The high half of the 64-bit product scales the draw into [0, span): 0x80000000 with span
        // 10 gives 5.
        return min + (int)((ulong)NextUInt() * span >> 32);
    }

    public Vector3 OnUnitSphere()
    {
        // A uniform height spreads points evenly over the sphere's surface.
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// Volume grows with the cube of the radius, so the cube root keeps the density even; 0.125
    /// gives radius 0.5.
    /// </summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    public Vector2 InsideUnitCircle()
    {
        var a = Range(0f, MathF.PI * 2f);
        // Area grows with the radius squared, hence the square root.
        var r = MathF.Sqrt(Value);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    public Quaternion Rotation()
    {
        var q = new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
        // A near-zero quaternion has no usable direction to normalise.
        return q.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}
