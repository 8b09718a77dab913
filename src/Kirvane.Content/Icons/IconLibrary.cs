/*
 * Paints the UI icons in code and saves them as PNG files. Paint and Katana each create an
 * IconCanvas and pass it to the private shape helpers, which place shapes in fractions of the
 * canvas (0 to 1, y growing downward), so one drawing serves different pixel sizes. Call order
 * decides what lies on top: badge first, then the symbol, then the level pips. WriteAll walks both
 * enums, pairs each painting with its path and adds up what Write managed to save. Loading goes by
 * the same path methods, so a changed name needs the files written again.
 */
using System.Numerics;
using Kirvane.Content.Katanas;
using Kirvane.Content.Kit;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Icons;

/// <summary>
/// Paints the UI icons: coins, hearts, shields, the abilities (level two adds two pips) and one badge per katana
/// skin. Flat shapes with a dark outline on a round badge, readable at 64 px. The committed PNGs under
/// assets/icons are these paintings (<see cref="WriteAll"/>); UI code loads them by <see cref="SpritePath(IconKind, int)"/>.
/// </summary>
public static class IconLibrary
{
    /// <summary>
    /// Pixel size given to IconCanvas; the layout is in fractions, so another value changes
    /// resolution and not composition.
    /// </summary>
    public const int DefaultSize = 128;

    private static readonly Color Outline = Color.Hex("#15121A");
    private static readonly Color BadgeDark = Color.Hex("#231E33");

    /// <summary>Asset path of an icon ("icons/heart.png", "icons/speed_up_2.png").</summary>
    public static string SpritePath(IconKind kind, int level = 1) => $"icons/{FileName(kind.ToString())}{(level >= 2 ? "_2" : string.Empty)}.png";

    /// <summary>
    /// The name comes from the enum member: StarWarsLight gives icons/katana_star_wars_light.png,
    /// so renaming a member also renames its file.
    /// </summary>
    public static string KatanaSpritePath(KatanaType skin) => $"icons/katana_{FileName(skin.ToString())}.png";

    /// <summary>
    /// The level affects nothing but the pips: 1 or less has none, and 3 gives the same picture as
    /// 2.
    /// </summary>
    public static IconCanvas Paint(IconKind kind, int level = 1, int size = DefaultSize)
    {
        var c = new IconCanvas(size);
        var plain = kind is IconKind.Coin or IconKind.Heart or IconKind.Shield;
        if (!plain)
        {
            // ShurikenWall has no colour of its own and takes the grey default, as a newly added
            // kind would; coin, heart and shield skip the badge and never reach this choice.
            Badge(c, Color.Hex(kind switch
            {
                IconKind.MoneyGain => "#2E6B3A",
                IconKind.SpeedUp => "#6B4A12",
                IconKind.ShieldUp => "#1F3F73",
                IconKind.HealthUp or IconKind.AdditionalHP => "#6B1F2E",
                IconKind.KatanaThrowing => "#3D2466",
                IconKind.EvadeUp => "#135A63",
                _ => "#3A3F4A",
            }));
        }

        switch (kind)
        {
            case IconKind.Coin:
                Coin(c, new Vector2(0.5f, 0.5f), 0.36f);
                break;
            case IconKind.Heart:
                Heart(c, new Vector2(0.5f, 0.5f), 0.62f, Color.Hex("#E8384F"));
                break;
            case IconKind.Shield:
                Shield(c, new Vector2(0.5f, 0.5f), 0.48f, Color.Hex("#3B8FE0"));
                break;
            case IconKind.ShurikenWall:
                Shuriken(c, new Vector2(0.5f, 0.46f), 0.24f);
                Shuriken(c, new Vector2(0.27f, 0.68f), 0.12f);
                Shuriken(c, new Vector2(0.73f, 0.68f), 0.12f);
                break;
            case IconKind.MoneyGain:
                Coin(c, new Vector2(0.42f, 0.6f), 0.2f);
                Coin(c, new Vector2(0.56f, 0.46f), 0.2f);
                Arrow(c, new Vector2(0.74f, 0.72f), new Vector2(0.74f, 0.28f), Color.Hex("#7CFF6B"));
                break;
            case IconKind.SpeedUp:
                Bolt(c, Color.Hex("#FFD23F"));
                break;
            case IconKind.ShieldUp:
                Shield(c, new Vector2(0.46f, 0.52f), 0.3f, Color.Hex("#3B8FE0"));
                Plus(c, new Vector2(0.74f, 0.3f), 0.12f, Color.Hex("#7CFF6B"));
                break;
            case IconKind.HealthUp:
                Heart(c, new Vector2(0.46f, 0.54f), 0.32f, Color.Hex("#E8384F"));
                Plus(c, new Vector2(0.74f, 0.3f), 0.12f, Color.Hex("#7CFF6B"));
                break;
            case IconKind.AdditionalHP:
                // The paler heart comes first so that the red one overlaps it and reads as the
                // nearer of the two.
                Heart(c, new Vector2(0.62f, 0.42f), 0.22f, Color.Hex("#FF8FA0"));
                Heart(c, new Vector2(0.44f, 0.58f), 0.3f, Color.Hex("#E8384F"));
                break;
            case IconKind.KatanaThrowing:
                // The arc must precede the katana, which is drawn over it at 0.8 scale.
                Arc(c, Color.Hex("#C89BFF"));
                KatanaShape(c, KatanaStyles.Get(KatanaType.Standart), 0.8f);
                break;
            case IconKind.EvadeUp:
                Chevron(c, 0.3f, Color.Hex("#7CFFCB").WithAlpha(0.55f));
                Chevron(c, 0.48f, Color.Hex("#7CFFCB"));
                break;
        }

        if (level >= 2)
        {
            // Two pips under the symbol mark the stronger version.
            foreach (var x in new[] { 0.42f, 0.58f })
            {
                // The pips sit about 0.37 from the centre, so even with their 0.05 outline they
                // stay inside the badge's 0.43 fill.
                c.Circle(new Vector2(x, 0.86f), 0.05f, Outline);
                c.Circle(new Vector2(x, 0.86f), 0.035f, Color.Hex("#FFD23F"));
            }
        }

        return c;
    }

    /// <summary>A katana skin's badge: the blade across a disc in the skin's colour.</summary>
    public static IconCanvas Katana(KatanaType skin, int size = DefaultSize)
    {
        var s = KatanaStyles.Get(skin);
        var c = new IconCanvas(size);
        // The effect colour is moved 65% toward the dark tone because blade and effect can share a
        // colour: StarWarsLight uses #4FA8FF for both, and the blade would vanish on an undimmed
        // disc.
        Badge(c, Color.Lerp(s.Fx, BadgeDark, 0.65f));
        KatanaShape(c, s, 1f);
        return c;
    }

    /// <summary>Writes every icon as a PNG under <paramref name="assetsDir"/>/icons; returns how many were written.</summary>
    public static int WriteAll(string assetsDir)
    {
        var dir = Path.Combine(assetsDir, "icons");
        // Does nothing if the folder exists. It runs outside the catch in Write, so a failure here
        // ends the whole run instead of being logged per icon.
        Directory.CreateDirectory(dir);
        var n = 0;
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            n += Write(assetsDir, SpritePath(kind), Paint(kind));
            // The listed kinds get a level-one file only, which leaves MoneyGain, ShieldUp,
            // HealthUp, EvadeUp and AdditionalHP with two. Because the list excludes, a new kind
            // gets both files unless it is added here.
            if (kind is not (IconKind.Coin or IconKind.Heart or IconKind.Shield or IconKind.ShurikenWall or IconKind.SpeedUp or IconKind.KatanaThrowing))
            {
                n += Write(assetsDir, SpritePath(kind, 2), Paint(kind, 2));
            }
        }

        foreach (var skin in Enum.GetValues<KatanaType>())
        {
            n += Write(assetsDir, KatanaSpritePath(skin), Katana(skin));
        }

        return n;
    }

    /// <summary>
    /// Returns 1 or 0 so that the caller can sum the successes. An IOException costs one icon and a
    /// warning; other exceptions pass through and stop WriteAll.
    /// </summary>
    private static int Write(string assetsDir, string relative, IconCanvas canvas)
    {
        try
        {
            File.WriteAllBytes(Path.Combine(assetsDir, relative), canvas.ToPng());
            return 1;
        }
        catch (IOException e)
        {
            Log.Warning($"icon {relative} not written: {e.Message}");
            return 0;
        }
    }

    private static string FileName(string pascal)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < pascal.Length; i++)
        {
            var ch = pascal[i];
            // An underscore goes before a capital that follows a lower-case letter or starts a new
            // word after a run of capitals. AdditionalHP becomes additional_hp: H follows a
            // lower-case l, while P follows a capital and has no letter after it.
            if (char.IsUpper(ch) && i > 0 && (char.IsLower(pascal[i - 1]) || (i + 1 < pascal.Length && char.IsLower(pascal[i + 1]))))
            {
                sb.Append('_');
            }

            sb.Append(char.ToLowerInvariant(ch));
        }

        return sb.ToString();
    }

    /// <summary>
    /// The fill disc is 0.04 smaller than the dark one, which leaves that much as a rim; the
    /// lighter ring then marks the border between them.
    /// </summary>
    private static void Badge(IconCanvas c, Color fill)
    {
        c.Circle(new Vector2(0.5f), 0.47f, Outline);
        c.Circle(new Vector2(0.5f), 0.43f, fill);
        c.Ring(new Vector2(0.5f), 0.43f, 0.03f, Color.Lerp(fill, Color.White, 0.35f));
    }

    // Shapes are painted twice: a dark copy nudged in eight directions (the outline), then the colour.
    private static void Outlined(IconCanvas c, Action<Vector2, Color> shape, Color color, float width = 0.022f)
    {
        for (var i = 0; i < 8; i++)
        {
            // Steps of 45 degrees: at the default width the first copy moves by (0.022, 0) and the
            // second by about (0.016, 0.016).
            var a = i * MathF.PI / 4f;
            shape(new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, Outline);
        }

        // The coloured copy goes last, unshifted, to cover the middle of the dark ones. A callback
        // has to add the offset to every point it draws, or that part gets no outline.
        shape(Vector2.Zero, color);
    }

    private static void Coin(IconCanvas c, Vector2 at, float r)
    {
        Outlined(c, (o, col) => c.Circle(at + o, r, col), Color.Hex("#F2C230"));
        c.Ring(at, r * 0.78f, r * 0.1f, Color.Hex("#C8921A"));
        // Negative y is up, so this gloss stroke lies on the upper left of the coin.
        c.Capsule(at + new Vector2(-r * 0.3f, -r * 0.35f), at + new Vector2(-r * 0.05f, -r * 0.5f), r * 0.08f, Color.Hex("#FFF1A8"));
        var notch = new[] { at + new Vector2(0, -r * 0.35f), at + new Vector2(r * 0.22f, 0), at + new Vector2(0, r * 0.35f), at + new Vector2(-r * 0.22f, 0) };
        c.Polygon(notch, Color.Hex("#C8921A"));
    }

    private static void Heart(IconCanvas c, Vector2 at, float size, Color color)
    {
        // The heart is larger than its size value: it spans 3.9r by 3.65r, so size 0.62 gives r =
        // 0.186 and about 0.73 by 0.68 of the canvas.
        var r = size * 0.3f;
        Outlined(c, (o, col) =>
        {
            // Both lobes and the triangle share one callback, so the outline runs around their
            // union and not across the joints. The triangle's upper corners at 1.9r stay just
            // within the circles, which reach about 1.93r at that height.
            c.Circle(at + o + new Vector2(-r * 0.95f, -r * 0.55f), r, col);
            c.Circle(at + o + new Vector2(r * 0.95f, -r * 0.55f), r, col);
            c.Polygon(new[] { at + o + new Vector2(-r * 1.9f, -r * 0.35f), at + o + new Vector2(r * 1.9f, -r * 0.35f), at + o + new Vector2(0, r * 2.1f) }, col);
        }, color);
        c.Circle(at + new Vector2(-r * 1.1f, -r * 0.8f), r * 0.28f, Color.White.WithAlpha(0.75f));
    }

    private static void Shield(IconCanvas c, Vector2 at, float size, Color color)
    {
        // Six corners around the centre, shifted by o and scaled by k. At k = 1 the shield is 1.44
        // sizes wide and 1.75 high, so size 0.48 fills about 0.69 by 0.84.
        Vector2[] Shape(Vector2 o, float k) =>
        [
            at + o + new Vector2(0, -0.85f) * size * k, at + o + new Vector2(0.72f, -0.6f) * size * k, at + o + new Vector2(0.64f, 0.2f) * size * k,
            at + o + new Vector2(0, 0.9f) * size * k, at + o + new Vector2(-0.64f, 0.2f) * size * k, at + o + new Vector2(-0.72f, -0.6f) * size * k,
        ];
        Outlined(c, (o, col) => c.Polygon(Shape(o, 1f), col), color);
        // The same outline at 68% leaves a border in the base colour around a lighter face.
        c.Polygon(Shape(Vector2.Zero, 0.68f), Color.Lerp(color, Color.White, 0.3f));
        c.Capsule(at + new Vector2(0, -0.5f) * size, at + new Vector2(0, 0.55f) * size, size * 0.07f, Color.Lerp(color, Color.Black, 0.3f));
    }

    private static void Shuriken(IconCanvas c, Vector2 at, float r)
    {
        var star = new Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f + MathF.PI / 8f;
            // Even corners are tips and odd ones notches at 0.32r, which makes four blades; the
            // 22.5 degree start tilts the star off the axes.
            var rr = (i & 1) == 0 ? r : r * 0.32f;
            star[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }

        Outlined(c, (o, col) =>
        {
            // Outlined calls back nine times, so each call shifts a fresh copy; moving star itself
            // would add the offsets up.
            var moved = new Vector2[8];
            for (var i = 0; i < 8; i++)
            {
                moved[i] = star[i] + o;
            }

            // The outline width follows the radius, 0.0216 for the large star and 0.0108 for the
            // small ones, so that small stars aren't swamped by it.
            c.Polygon(moved, col);
        }, Color.Hex("#C9CED6"), r * 0.09f);
        c.Circle(at, r * 0.16f, Outline);
    }

    private static void Arrow(IconCanvas c, Vector2 from, Vector2 to, Color color)
    {
        // The two ends must differ, since normalizing a zero vector gives NaN. For the money icon
        // d is (0, -1) and side is (1, 0).
        var d = Vector2.Normalize(to - from);
        var side = new Vector2(-d.Y, d.X);
        Outlined(c, (o, col) =>
        {
            // The shaft stops 0.08 short of the target, inside the head, which runs from 0.14
            // before the target to 0.04 past it.
            c.Capsule(from + o, to - d * 0.08f + o, 0.045f, col);
            c.Polygon(new[] { to + o + d * 0.04f, to + o - d * 0.14f + side * 0.11f, to + o - d * 0.14f - side * 0.11f }, col);
        }, color, 0.018f);
    }

    private static void Plus(IconCanvas c, Vector2 at, float r, Color color)
    {
        Outlined(c, (o, col) =>
        {
            // Drawing both bars in one callback keeps the outline of one from cutting across the
            // other.
            c.Capsule(at + o - new Vector2(r, 0), at + o + new Vector2(r, 0), r * 0.35f, col);
            c.Capsule(at + o - new Vector2(0, r), at + o + new Vector2(0, r), r * 0.35f, col);
        }, color, 0.016f);
    }

    private static void Bolt(IconCanvas c, Color color)
    {
        Vector2[] pts = [new(0.56f, 0.14f), new(0.3f, 0.54f), new(0.48f, 0.54f), new(0.4f, 0.86f), new(0.7f, 0.42f), new(0.52f, 0.42f)];
        Outlined(c, (o, col) =>
        {
            var moved = new Vector2[pts.Length];
            for (var i = 0; i < pts.Length; i++)
            {
                moved[i] = pts[i] + o;
            }

            c.Polygon(moved, col);
        }, color);
        foreach (var y in new[] { 0.36f, 0.5f, 0.64f })
        {
            // These speed strokes end at 0.26, short of the bolt's leftmost corner at 0.3.
            c.Capsule(new Vector2(0.16f, y), new Vector2(0.26f, y), 0.015f, Color.White.WithAlpha(0.7f));
        }
    }

    /// <summary>
    /// The arms start at x and meet 0.18 further right, so the two evade chevrons at 0.3 and 0.48
    /// follow on directly: the second begins where the first has its point.
    /// </summary>
    private static void Chevron(IconCanvas c, float x, Color color)
    {
        Outlined(c, (o, col) =>
        {
            c.Capsule(new Vector2(x, 0.3f) + o, new Vector2(x + 0.18f, 0.5f) + o, 0.05f, col);
            c.Capsule(new Vector2(x + 0.18f, 0.5f) + o, new Vector2(x, 0.7f) + o, 0.05f, col);
        }, color, 0.018f);
    }

    private static void Arc(IconCanvas c, Color color)
    {
        for (var i = 0; i < 10; i++)
        {
            var a0 = MathF.PI * (0.9f + i * 0.07f);
            var a1 = a0 + 0.07f;
            // Runs from 0 to 0.9, so the strokes grow from 0.012 to 0.03 in thickness and from
            // 0.25 to 0.79 in alpha on the way from the left side to the top.
            var k = i / 10f;
            c.Capsule(new Vector2(0.5f) + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.33f, new Vector2(0.5f) + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.33f, 0.012f + 0.02f * k, color.WithAlpha(0.25f + 0.6f * k));
        }
    }

    // The katana lies from the lower left (pommel) to the upper right (tip).
    private static void KatanaShape(IconCanvas c, KatanaStyle s, float scale)
    {
        // P maps a place on the katana to the canvas: t runs from pommel (0) to tip (1), and
        // across is the sideways distance, positive toward the lower right. At scale 1 the length
        // is 0.82, which keeps both ends inside the badge. The bend starts at t = 0.35, leaving
        // handle and guard straight, and reaches 0.65² × 0.12, about 0.05, at the tip.
        var centre = new Vector2(0.5f);
        Vector2 P(float t, float across)
        {
            var dir = Vector2.Normalize(new Vector2(1f, -1f));
            var n = new Vector2(-dir.Y, dir.X);
            var along = (t - 0.5f) * 0.82f * scale;
            // A slight curve toward the back of the blade near the tip.
            var bend = t > 0.35f ? (t - 0.35f) * (t - 0.35f) * 0.12f * scale : 0f;
            return centre + dir * along + n * (across + bend);
        }

        var handleEnd = 0.3f;
        if (s.Energy)
        {
            // Widest and faintest first, then the solid blade, then the thin bright core; the
            // reverse order would bury the core.
            c.Capsule(P(handleEnd + 0.04f, 0), P(1f, 0), 0.07f * scale, s.Blade.WithAlpha(0.45f));
            c.Capsule(P(handleEnd + 0.04f, 0), P(1f, 0), 0.04f * scale, s.Blade);
            c.Capsule(P(handleEnd + 0.04f, 0), P(0.98f, 0), 0.018f * scale, s.Edge);
        }
        else
        {
            var w = 0.045f * scale;
            // The tip point lies at 0.9w on the positive side, so the end is cut at a slant
            // instead of coming to a centred point.
            Vector2[] blade = [P(handleEnd, -w), P(0.9f, -w * 0.8f), P(1f, w * 0.9f), P(0.9f, w), P(handleEnd, w)];
            Outlined(c, (o, col) =>
            {
                var moved = new Vector2[blade.Length];
                for (var i = 0; i < blade.Length; i++)
                {
                    moved[i] = blade[i] + o;
                }

                c.Polygon(moved, col);
            }, s.Blade, 0.014f);
            // The strip shares the blade's last three corners and so hugs that border. A glowing
            // edge keeps its pure colour; a steel one is lightened by 20%.
            c.Polygon(new[] { P(handleEnd, w * 0.2f), P(0.9f, w * 0.3f), P(1f, w * 0.9f), P(0.9f, w), P(handleEnd, w) }, s.GlowingEdge ? s.Edge : Color.Lerp(s.Edge, Color.White, 0.2f));
        }

        // Handle and guard come after the blade to cover its square lower end.
        c.Capsule(P(0.02f, 0), P(handleEnd, 0), 0.04f * scale, Outline);
        c.Capsule(P(0.03f, 0), P(handleEnd - 0.01f, 0), 0.028f * scale, s.Wrap);
        for (var i = 0; i < 4; i++)
        {
            // Four studs at t = 0.07, 0.13, 0.19 and 0.25, all below the handle's end at 0.3.
            c.Circle(P(0.07f + i * 0.06f, 0), 0.012f * scale, s.WrapAccent);
        }

        // Only Emitter looks different here; the other guard shapes share one round disc.
        if (s.GuardShape != GuardShape.Emitter)
        {
            c.Circle(P(handleEnd, 0), 0.075f * scale, Outline);
            c.Circle(P(handleEnd, 0), 0.058f * scale, s.Guard);
        }
        else
        {
            c.Capsule(P(handleEnd - 0.02f, 0), P(handleEnd + 0.04f, 0), 0.045f * scale, Outline);
            c.Capsule(P(handleEnd - 0.015f, 0), P(handleEnd + 0.035f, 0), 0.034f * scale, s.Guard);
        }
    }
}
