/*
 * Paints small symbols by stacking raylib circles, triangles, lines and rectangles. Draw fits a
 * square into the given box and each case places its parts in 0 to 1 coordinates of that square,
 * so icons scale without distortion. Parts are painted in call order, which is why darker details
 * come after the body they sit on. Nothing is kept between calls, and the current rlgl matrix
 * decides where the box lands on screen.
 */
using System.Numerics;
using Kirvane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.UI;

/// <summary>Vector icons drawn from primitives into a box (local units, y down, origin top-left).</summary>
internal static class IconPainter
{
    public static void Draw(UiIcon icon, float w, float h, Color c)
    {
        var s = MathF.Min(w, h);
        // Centres the square: a 200 by 100 box gives s = 100 and o = (50, 0), so P(0.5, 0.5) is
        // (100, 50), the middle of the box.
        var o = new Vector2((w - s) * 0.5f, (h - s) * 0.5f);
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        // Shade for details, at 55% of each colour channel (100 becomes 55). Alpha is kept, so
        // details fade together with the body.
        var dark = new Color((byte)(c.R * 0.55f), (byte)(c.G * 0.55f), (byte)(c.B * 0.55f), c.A);
        // A value without a case draws nothing.
        switch (icon)
        {
            case UiIcon.Heart:
                RL.DrawCircleV(P(0.3f, 0.36f), s * 0.22f, c);
                RL.DrawCircleV(P(0.7f, 0.36f), s * 0.22f, c);
                RL.DrawTriangle(P(0.1f, 0.45f), P(0.5f, 0.9f), P(0.9f, 0.45f), c);
                // Fills the space between the two circle centres and reaches y = 0.48, past the
                // triangle's top edge at 0.45, so no gap shows between the lobes.
                RL.DrawRectangleV(P(0.3f, 0.36f), new Vector2(s * 0.4f, s * 0.12f), c);
                break;
            case UiIcon.Shield:
                RL.DrawRectangleRounded(new Rectangle(P(0.15f, 0.08f), s * 0.7f, s * 0.45f), 0.3f, 6, c);
                RL.DrawTriangle(P(0.15f, 0.45f), P(0.5f, 0.95f), P(0.85f, 0.45f), c);
                RL.DrawRectangleV(P(0.46f, 0.18f), new Vector2(s * 0.08f, s * 0.55f), dark);
                break;
            case UiIcon.Coin:
                RL.DrawCircleV(P(0.5f, 0.5f), s * 0.45f, dark);
                // The face is smaller and sits 0.03 higher than the dark disc, which leaves a rim
                // of 0.08 at the bottom but only 0.02 at the top and gives the coin some
                // thickness.
                RL.DrawCircleV(P(0.5f, 0.47f), s * 0.4f, c);
                RL.DrawRing(P(0.5f, 0.47f), s * 0.26f, s * 0.31f, 0f, 360f, 24, dark);
                break;
            case UiIcon.Star:
                // The centre lies below the middle because a five-pointed star reaches further up
                // than down: here from 0.06 to about 0.91.
                Star(P(0.5f, 0.53f), s * 0.47f, s * 0.2f, c);
                break;
            case UiIcon.Play:
                RL.DrawTriangle(P(0.25f, 0.12f), P(0.25f, 0.88f), P(0.88f, 0.5f), c);
                break;
            case UiIcon.Pause:
                RL.DrawRectangleV(P(0.2f, 0.12f), new Vector2(s * 0.2f, s * 0.76f), c);
                RL.DrawRectangleV(P(0.6f, 0.12f), new Vector2(s * 0.2f, s * 0.76f), c);
                break;
            case UiIcon.Close:
                RL.DrawLineEx(P(0.18f, 0.18f), P(0.82f, 0.82f), s * 0.16f, c);
                RL.DrawLineEx(P(0.82f, 0.18f), P(0.18f, 0.82f), s * 0.16f, c);
                break;
            case UiIcon.Check:
                RL.DrawLineEx(P(0.12f, 0.52f), P(0.4f, 0.8f), s * 0.16f, c);
                // Starts slightly left of where the first stroke ends (0.36 against 0.4), so the
                // thick line ends overlap at the corner.
                RL.DrawLineEx(P(0.36f, 0.8f), P(0.9f, 0.22f), s * 0.16f, c);
                break;
            case UiIcon.ArrowLeft:
                RL.DrawTriangle(P(0.1f, 0.5f), P(0.5f, 0.88f), P(0.5f, 0.12f), c);
                // The shaft begins at 0.45, inside the head that ends at 0.5, so the two parts
                // overlap. The other arrows do the same.
                RL.DrawRectangleV(P(0.45f, 0.38f), new Vector2(s * 0.45f, s * 0.24f), c);
                break;
            case UiIcon.ArrowRight:
                RL.DrawTriangle(P(0.9f, 0.5f), P(0.5f, 0.12f), P(0.5f, 0.88f), c);
                RL.DrawRectangleV(P(0.1f, 0.38f), new Vector2(s * 0.45f, s * 0.24f), c);
                break;
            case UiIcon.ArrowUp:
                RL.DrawTriangle(P(0.5f, 0.1f), P(0.12f, 0.5f), P(0.88f, 0.5f), c);
                RL.DrawRectangleV(P(0.38f, 0.45f), new Vector2(s * 0.24f, s * 0.45f), c);
                break;
            case UiIcon.Lightning:
                RL.DrawTriangle(P(0.6f, 0.02f), P(0.2f, 0.58f), P(0.55f, 0.52f), c);
                RL.DrawTriangle(P(0.45f, 0.48f), P(0.4f, 0.98f), P(0.8f, 0.42f), c);
                // Bridges the upper and lower halves of the bolt.
                RL.DrawTriangle(P(0.55f, 0.52f), P(0.2f, 0.58f), P(0.8f, 0.42f), c);
                break;
            case UiIcon.Skull:
                RL.DrawCircleV(P(0.5f, 0.42f), s * 0.36f, c);
                RL.DrawRectangleRounded(new Rectangle(P(0.3f, 0.6f), s * 0.4f, s * 0.3f), 0.3f, 6, c);
                RL.DrawCircleV(P(0.36f, 0.45f), s * 0.1f, dark);
                RL.DrawCircleV(P(0.64f, 0.45f), s * 0.1f, dark);
                break;
            case UiIcon.Gear:
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Eight spokes, 45 degrees apart, run from the centre to 0.46. The disc drawn
                    // next hides them up to 0.33, leaving only the teeth.
                    RL.DrawLineEx(P(0.5f, 0.5f), P(0.5f, 0.5f) + d * (s * 0.46f), s * 0.16f, c);
                }

                RL.DrawCircleV(P(0.5f, 0.5f), s * 0.33f, c);
                RL.DrawCircleV(P(0.5f, 0.5f), s * 0.13f, dark);
                break;
            case UiIcon.Lock:
                // With y pointing down, 180 to 360 degrees is the upper half of the ring, which
                // forms the shackle.
                RL.DrawRing(P(0.5f, 0.42f), s * 0.17f, s * 0.27f, 180f, 360f, 16, c);
                // Two short posts carry the ends of the arch down to 0.48, below the body's top
                // edge at 0.45.
                RL.DrawRectangleV(P(0.23f, 0.4f), new Vector2(s * 0.04f, s * 0.08f), c);
                RL.DrawRectangleV(P(0.73f, 0.4f), new Vector2(s * 0.04f, s * 0.08f), c);
                RL.DrawRectangleRounded(new Rectangle(P(0.18f, 0.45f), s * 0.64f, s * 0.45f), 0.2f, 6, c);
                RL.DrawCircleV(P(0.5f, 0.64f), s * 0.07f, dark);
                break;
        }
    }

    private static void Star(Vector2 c, float outer, float inner, Color col)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, so even points take the outer radius and
            // odd points the inner one.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = (i & 1) == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        for (var i = 0; i < 10; i++)
        {
            // The next point comes before the current one because the points run clockwise on
            // screen and raylib expects counter-clockwise triangles. The modulo closes the shape:
            // i = 9 pairs with point 0.
            RL.DrawTriangle(c, pts[(i + 1) % 10], pts[i], col);
        }
    }
}
