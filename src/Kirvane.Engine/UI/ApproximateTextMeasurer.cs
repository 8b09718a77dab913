/*
 * Estimates text size by walking the string once, adding a fixed width per character and keeping
 * the widest line.
 */
using System.Numerics;

namespace Kirvane.Engine.UI;

/// <summary>Headless stand-in for the font: every character is 0.55 em wide, lines are 1.2 em apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style, float wrapWidth, float lineSpacing)
    {
        var charW = fontSize * (style == FontStyle.Bold ? 0.6f : 0.55f);
        var lines = 1;
        var widest = 0f;
        var line = 0f;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                widest = MathF.Max(widest, line);
                line = 0f;
                continue;
            }

            // Wraps at any character, not at words; line > 0 keeps an overwide character from
            // leaving an empty line before it.
            if (wrapWidth > 0f && line + charW > wrapWidth && line > 0f)
            {
                lines++;
                widest = MathF.Max(widest, line);
                line = 0f;
            }

            line += charW;
        }

        widest = MathF.Max(widest, line);
        // Empty text still counts as one line, and lineSpacing below 0.1 is raised to 0.1.
        return new Vector2(widest, lines * fontSize * 1.2f * MathF.Max(0.1f, lineSpacing));
    }
}
