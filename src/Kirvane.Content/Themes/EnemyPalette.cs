using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Themes;

/// <summary>Colours of one enemy theme: the body, its darker and lighter shades, the inside of a cut and the blood.</summary>
public sealed class EnemyPalette
{
    public required EnemyColorTheme Theme { get; init; }

    public required Color Body { get; init; }

    /// <summary>The inside of a cut: the loudest colour on screen for a moment.</summary>
    public required Color CutFace { get; init; }

    public required Color Blood { get; init; }

    /// <summary>Joints, gloves, boots: the body colour pushed dark.</summary>
    public Color BodyDark => Shade(Body, 0.55f);

    /// <summary>Face and highlights: the body colour pushed light.</summary>
    public Color BodyLight => Color.Lerp(Body, Color.White, 0.35f);

    /// <summary>Rim light: a pale tint of the body so figures stand off the background.</summary>
    public Color Rim => Color.Lerp(Body, Color.White, 0.7f);

    /// <summary>Metal and armour trim, warm or cool to suit the body.</summary>
    public Color Trim => Theme is EnemyColorTheme.Yellow or EnemyColorTheme.Red ? Color.Hex("#3A3340") : Color.Hex("#D9D4C7");

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
