using System.Numerics;

namespace Kirvane.Engine.UI;

/// <summary>Measures laid-out text with the real font; the window backend installs one in <see cref="Text.Measurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Size of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped at <paramref name="wrapWidth"/> when positive.</summary>
    Vector2 Measure(string text, float fontSize, FontStyle style, float wrapWidth, float lineSpacing);
}
