using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.UI;

/// <summary>
/// A text drawn with the shipped font (Latin and Cyrillic). <see cref="FontSize"/> is in reference units;
/// wrapping breaks at spaces to fit the rectangle's width; an outline or a drop shadow helps it read over 3D.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The measurer layouts use; the window backend replaces the approximate one with the real font.</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    public string Content = string.Empty;
    public float FontSize = 48f;
    public FontStyle Style = FontStyle.Normal;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public float LineSpacing = 1f;

    /// <summary>Outline thickness in reference units (0: none).</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;

    /// <summary>Drop shadow offset in reference units (zero: none).</summary>
    public Vector2 ShadowOffset;
    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    public Text() => RaycastTarget = false;

    public override Vector2 PreferredSize =>
        Measurer.Measure(Content, FontSize, Style, Wrap ? RectTransform.Rect.Width : 0f, LineSpacing);
}
