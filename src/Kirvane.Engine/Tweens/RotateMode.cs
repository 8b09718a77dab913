namespace Kirvane.Engine.Tweens;

/// <summary>How a rotation tween given in Euler degrees travels.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation (spherical interpolation).</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so 360° or more means whole turns (spinners).</summary>
    Beyond360,
}
