using System.Numerics;
using Kirvane.Engine.Splines;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Campaign;

/// <summary>The level's camera spline as the player camera reads it.</summary>
public sealed class SplineCameraPath(SplinePath spline) : ICameraPath
{
    public SplinePath Spline { get; } = spline;

    public float Length => Spline.Length;

    public float Project(Vector3 world) => Spline.Project(world).Fraction;

    public Vector3 Evaluate(float fraction) => Spline.EvaluatePosition(Math.Clamp(fraction, 0f, 1f));
}
