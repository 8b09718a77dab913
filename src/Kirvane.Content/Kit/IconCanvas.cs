/*
 * Paints flat shapes into a square pixel buffer and exports it as raw bytes or a PNG. Each shape
 * method hands Fill a bounding box and a test for whether a point is inside; Fill samples the
 * test, turns the hits into coverage and blends the colour into the buffer. A new canvas is fully
 * transparent, and later shapes cover earlier ones, so the order of calls is the order of layers.
 */
using System.Numerics;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Kit;

/// <summary>
/// A small RGBA canvas for painting flat icons: filled circles, rings, capsules and polygons, anti-aliased by
/// 4×4 supersampling and blended over what is there. Coordinates are in [0, 1] across the canvas, y down.
/// </summary>
public sealed class IconCanvas
{
    private const int Sub = 4;
    /// <summary>
    /// Row by row, colour already multiplied by alpha; Fill's blend and ToRgba's division both
    /// depend on that.
    /// </summary>
    private readonly Vector4[] _px;

    public IconCanvas(int size)
    {
        // The size is clamped, so asking for 4 gives an 8-pixel canvas; read Size for the real
        // one.
        Size = Math.Clamp(size, 8, 1024);
        _px = new Vector4[Size * Size];
    }

    public int Size { get; }

    public Color this[int x, int y] => Color.FromVector4(_px[y * Size + x]);

    public void Circle(Vector2 c, float r, Color color) => Fill(c - new Vector2(r), c + new Vector2(r), p => Vector2.DistanceSquared(p, c) <= r * r, color);

    public void Ring(Vector2 c, float r, float width, Color color)
    {
        // The band grows inward from r; a width of r or more leaves no hole and paints a full
        // disc.
        var inner = MathF.Max(0f, r - width);
        Fill(c - new Vector2(r), c + new Vector2(r), p =>
        {
            var d = Vector2.DistanceSquared(p, c);
            return d <= r * r && d >= inner * inner;
        }, color);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        var ab = b - a;
        // When both ends coincide the length is zero; the floor avoids 0/0, t becomes 0 and the
        // capsule is drawn as a circle.
        var len2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        Fill(min, max, p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.DistanceSquared(p, a + ab * t) <= radius * radius;
        }, color);
    }

    /// <summary>A polygon (any shape; even-odd rule).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        // A lambda cannot capture a span, so the points are copied to an array first.
        var pts = points.ToArray();
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Fill(min, max, p => Inside(pts, p), color);
    }

    /// <summary>The canvas as 8-bit RGBA bytes, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var v = Vector4.Clamp(_px[i], Vector4.Zero, Vector4.One);
            // Stored premultiplied while painting; files want straight alpha.
            var a = v.W;
            // Untouched pixels have no alpha to divide by and come out as four zero bytes. A
            // stored (0.5, 0, 0, 0.5) becomes 255, 0, 0, 128.
            var inv = a > 1e-5f ? 1f / a : 0f;
            bytes[i * 4] = (byte)MathF.Round(Math.Clamp(v.X * inv, 0f, 1f) * 255f);
            bytes[i * 4 + 1] = (byte)MathF.Round(Math.Clamp(v.Y * inv, 0f, 1f) * 255f);
            bytes[i * 4 + 2] = (byte)MathF.Round(Math.Clamp(v.Z * inv, 0f, 1f) * 255f);
            bytes[i * 4 + 3] = (byte)MathF.Round(a * 255f);
        }

        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Size, Size, ToRgba());

    private void Fill(Vector2 min, Vector2 max, Func<Vector2, bool> inside, Color color)
    {
        // One spare pixel on each side absorbs rounding, and clamping to the canvas clips shapes
        // that hang over the edge; a shape wholly outside paints nothing.
        var x0 = Math.Max(0, (int)MathF.Floor(min.X * Size) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * Size) - 1);
        var x1 = Math.Min(Size - 1, (int)MathF.Ceiling(max.X * Size) + 1);
        var y1 = Math.Min(Size - 1, (int)MathF.Ceiling(max.Y * Size) + 1);
        var src = new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Sub; sy++)
                {
                    for (var sx = 0; sx < Sub; sx++)
                    {
                        // Samples sit at the centres of the sub-cells: for x = 10 they fall at
                        // 10.125, 10.375, 10.625 and 10.875 pixels.
                        var p = new Vector2((x + (sx + 0.5f) / Sub) / Size, (y + (sy + 0.5f) / Sub) / Size);
                        if (inside(p))
                        {
                            hits++;
                        }
                    }
                }

                if (hits == 0)
                {
                    continue;
                }

                var k = hits / (float)(Sub * Sub);
                ref var dst = ref _px[y * Size + x];
                var s = src * k;
                // Source-over blending on premultiplied values: opaque red with 8 of 16 hits over
                // opaque blue gives (0.5, 0, 0.5, 1).
                dst = s + dst * (1f - s.W);
            }
        }
    }

    private static bool Inside(Vector2[] pts, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // Counts the edges crossed to the right of p. An edge counts only when its ends lie on
            // different sides of p.Y, so level edges are skipped, the division never meets zero
            // and a corner shared by two edges is not counted twice.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
