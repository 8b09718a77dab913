/*
 * Supplies colour arithmetic to PropertyTween: Subtract gives the change per loop, Add applies it
 * for later loops, and Lerp leaves t unclamped so that overshooting eases can run past either
 * colour.
 */
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Tweens;

/// <summary>Blends colours channel by channel (alpha included).</summary>
public sealed class ColorInterpolator : ITweenInterpolator<Color>
{
    public static readonly ColorInterpolator Instance = new();

    public Color Lerp(Color from, Color to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);

    public Color Add(Color a, Color b) => a + b;

    public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public float Distance(Color a, Color b) => (a.ToVector4() - b.ToVector4()).Length();
}
