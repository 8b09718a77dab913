using System.Numerics;

namespace Kirvane.Engine.Mathematics;

/// <summary>
/// The shared, seedable random generator (xoshiro128**). Float ranges include both ends; integer ranges
/// exclude the upper end. Main thread only; worker code takes its own <see cref="RandomSource"/>.
/// </summary>
public static class Rng
{
    private static RandomSource _shared = new(12345);

    public static RandomSource Shared => _shared;

    public static void Seed(int seed) => _shared = new RandomSource(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => _shared.Value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => _shared.Range(min, max);

    /// <summary>An int in [min, max), the upper end excluded; returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => _shared.Range(min, max);

    public static Vector3 InsideUnitSphere => _shared.InsideUnitSphere();

    public static Vector3 OnUnitSphere => _shared.OnUnitSphere();

    public static Vector2 InsideUnitCircle => _shared.InsideUnitCircle();

    public static Quaternion Rotation => _shared.Rotation();
}
