namespace Kirvane.Engine.UI;

/// <summary>The direction a filled <see cref="Image"/> grows in.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (or the right with <see cref="Image.FillOrigin"/> 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (or the top with <see cref="Image.FillOrigin"/> 1).</summary>
    Vertical,

    /// <summary>A pie from the top, clockwise unless <see cref="Image.FillClockwise"/> is off.</summary>
    Radial360,
}
