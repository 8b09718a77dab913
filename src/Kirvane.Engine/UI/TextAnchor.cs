namespace Kirvane.Engine.UI;

/// <summary>Where content sits inside a rectangle (texts, layout groups).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
