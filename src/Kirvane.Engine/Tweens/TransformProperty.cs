namespace Kirvane.Engine.Tweens;

/// <summary>Which part of a transform a transform tween animates.</summary>
public enum TransformProperty
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,

    /// <summary>Local Euler angles interpolated as numbers (whole turns possible).</summary>
    LocalEulerAngles,
    LocalScale,
}
