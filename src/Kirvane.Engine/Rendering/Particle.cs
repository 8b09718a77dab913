using System.Numerics;

namespace Kirvane.Engine.Rendering;

/// <summary>One live particle (position in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
