namespace Kirvane.Engine.UI;

/// <summary>What an <see cref="Image"/> draws when it has no sprite.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle (a circle when it is square).</summary>
    Circle,

    /// <summary>A vector icon (<see cref="Image.Icon"/>) fitted into the rectangle.</summary>
    Icon,
}
