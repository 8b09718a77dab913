using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.UI;

/// <summary>
/// A drawn rectangle: a sprite (plain or 9-slice), or a procedural shape (rectangle, rounded rectangle, circle,
/// icon) with an optional border. Filled images draw only <see cref="FillAmount"/> of themselves: horizontal and
/// vertical bars, or a radial pie.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageShape Shape = ImageShape.Rectangle;
    public UiIcon Icon;

    /// <summary>Corner radius of a rounded rectangle in reference units.</summary>
    public float CornerRadius = 24f;

    /// <summary>Width of an outline drawn inside the edge (0: none).</summary>
    public float BorderWidth;
    public Color BorderColor = Color.Black;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0: grow from left/bottom; 1: from right/top.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;

    private float _fillAmount = 1f;

    /// <summary>Shown fraction of a filled image, clamped to 0–1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount;
    }

    /// <summary>Keeps a sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;
}
