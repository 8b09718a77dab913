using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Tweens;

/// <summary>Blends rotations the shortest way; adding composes (a then b in a's frame); distance is in degrees.</summary>
public sealed class QuaternionInterpolator : ITweenInterpolator<Quaternion>
{
    public static readonly QuaternionInterpolator Instance = new();

    public Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);

    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    public Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

    public float Distance(Quaternion a, Quaternion b) => MathEx.Angle(a, b);
}
