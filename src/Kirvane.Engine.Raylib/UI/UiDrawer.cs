/*
 * Turns a list of laid-out UI items into raylib calls, painting them in list order so later items
 * cover earlier ones. For each visible item Draw works out the final colour, updates the scissor,
 * pushes the item's matrix, hands over to the image, text or raw-image painter, and pops the
 * matrix again. Painters therefore see only a box from (0, 0) to (w, h) with y down, and Draw
 * guarantees that both sizes are positive. Text layout and the current scissor are kept in fields
 * that are reused from item to item.
 */
using System.Numerics;
using Kirvane.Engine.Raylib.Rendering;
using Kirvane.Engine.UI;
using Raylib_cs;
using EngineColor = Kirvane.Engine.Rendering.Color;
using Image = Kirvane.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kirvane.Engine.Raylib.UI;

/// <summary>
/// Draws the event system's draw list over the 3D view. Each element is drawn in its own local frame (origin
/// at the rectangle's top-left, y down, reference units) through one matrix that carries the canvas scale,
/// the element's scale and rotation and the flip to the window's top-left origin. Masks become scissor
/// rectangles.
/// </summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    /// <summary>
    /// Supplied by the caller, like the scene renderer, and not disposed here; only the sprite
    /// cache is owned.
    /// </summary>
    private readonly FontSet _fonts;
    private readonly SpriteCache _sprites = new();
    private readonly SceneRenderer _scene;
    /// <summary>
    /// Holds the layout of the text being drawn. DrawText fills it and DrawLines reads it, so no
    /// other layout may use it in between.
    /// </summary>
    private readonly List<TextLine> _lines = new(16);
    private bool _scissor;
    /// <summary>
    /// Meaningful only while _scissor is true.
    /// </summary>
    private UiRect _scissorRect;

    public UiDrawer(FontSet fonts, SceneRenderer scene)
    {
        _fonts = fonts;
        _scene = scene;
    }

    public void Draw(IReadOnlyList<UiDrawItem> items, int screenHeight)
    {
        // Batched geometry is drawn with the state in force at flush time, so earlier 3D work must
        // go out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _scissor = false;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (!it.Drawn)
            {
                continue;
            }

            var g = it.Graphic;
            var color = g.Color * g.StateTint;
            color.A *= it.Alpha;
            // Shadow and outline take their alpha from the text's own colour and leave out
            // StateTint, so they can still show when the tint makes the fill invisible. Such texts
            // are kept.
            if (color.A <= 0.002f && !(g is Text t0 && (t0.OutlineWidth > 0f || t0.ShadowOffset != Vector2.Zero)))
            {
                continue;
            }

            var rect = it.Rect.Rect;
            // The painters divide by width, height or half the smaller side, so empty rectangles
            // must stop here.
            if (rect.Width <= 0f || rect.Height <= 0f)
            {
                continue;
            }

            SetClip(it.Clipped, it.Clip, screenHeight);
            PushLocal(it.Rect, screenHeight);
            switch (g)
            {
                case Image img:
                    DrawImage(img, rect.Width, rect.Height, color);
                    break;
                case Text text:
                    DrawText(text, rect.Width, rect.Height, color, it.Alpha);
                    break;
                case RawImage raw:
                    DrawRaw(raw, rect.Width, rect.Height, color);
                    break;
            }

            // Balances the push in PushLocal. A painter may return early, but it must leave the
            // matrix stack as it found it.
            Rlgl.PopMatrix();
        }

        // The last item may have been clipped; without this the scissor would stay on for whatever
        // is drawn next.
        if (_scissor)
        {
            RL.EndScissorMode();
            _scissor = false;
        }

        // Flushes the UI while culling is still off, since mirrored or clockwise triangles would
        // otherwise vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(bool clipped, UiRect clip, int screenHeight)
    {
        // Neighbouring items often share a mask, and each scissor change flushes the batch, so an
        // unchanged state is left alone. The rectangle matters only when clipping is on.
        if (clipped == _scissor && (!clipped || clip.Equals(_scissorRect)))
        {
            return;
        }

        if (_scissor)
        {
            RL.EndScissorMode();
        }

        _scissor = clipped;
        _scissorRect = clip;
        if (clipped)
        {
            // The clip rectangle has y up while scissor coordinates start at the window's top, so
            // its upper edge is flipped: YMax = 500 in a 600-pixel window gives y = 100. Position
            // rounds down and size rounds up to keep partly covered pixels.
            RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenHeight - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
    }

    /// <summary>
    /// Pushes a matrix that the caller must pop.
    /// </summary>
    private static void PushLocal(RectTransform rt, int screenHeight)
    {
        var m = rt.LocalToScreen;
        var r = rt.Rect;
        // Local (u, v) from the top-left, y down → window pixels from the top-left.
        var e = r.X * m.M11 + r.YMax * m.M21 + m.M31;
        // Window position of the rectangle's top-left corner. With a plain scale of 2, no offset,
        // X = 10, YMax = 60 and a 600-pixel window, e is 20 and f is 600 - 120 = 480.
        var f = screenHeight - (r.X * m.M12 + r.YMax * m.M22 + m.M32);
        var mat = stackalloc float[16];
        // Entries are in column order: 0 to 3 say where one step right goes, 4 to 7 one step down,
        // 12 to 15 the origin. Local and window y both point down while the transform's y points
        // up, so M12 and M21 change sign and M22 does not.
        mat[0] = m.M11;
        mat[1] = -m.M12;
        mat[2] = 0f;
        mat[3] = 0f;
        mat[4] = -m.M21;
        mat[5] = m.M22;
        mat[6] = 0f;
        mat[7] = 0f;
        mat[8] = 0f;
        mat[9] = 0f;
        mat[10] = 1f;
        mat[11] = 0f;
        mat[12] = e;
        mat[13] = f;
        mat[14] = 0f;
        mat[15] = 1f;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(mat);
    }

    private void DrawImage(Image img, float w, float h, EngineColor color)
    {
        var c = SceneRenderer.ToRl(color);
        var x = 0f;
        var y = 0f;
        var fw = w;
        var fh = h;
        var filled = img.Type == ImageType.Filled;
        // An empty fill hides the whole image, border included.
        if (filled && img.FillAmount <= 0f)
        {
            return;
        }

        if (filled && img.FillMethod != FillMethod.Radial360)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                // At 200 wide and a fill of 0.25, fw is 50; origin 1 anchors it to the right edge
                // with x = 150, any other origin to the left.
                fw = w * img.FillAmount;
                x = img.FillOrigin == 1 ? w - fw : 0f;
            }
            else
            {
                fh = h * img.FillAmount;
                // Because y points down, origin 1 grows from the top, and other origins from the
                // bottom: height 100 at 0.25 gives y = 75.
                y = img.FillOrigin == 1 ? 0f : h - fh;
            }
        }

        // A sprite takes precedence over the shape. If its texture cannot be loaded, the shape
        // code below draws instead.
        if (img.Sprite != null && _sprites.TryGet(img.Sprite, out var tex))
        {
            DrawSprite(img, tex, w, h, x, y, fw, fh, c);
            return;
        }

        // A full radial fill falls through to the normal shapes, which also draw corners and
        // borders.
        if (filled && img.FillMethod == FillMethod.Radial360 && img.FillAmount < 1f)
        {
            DrawRadial(img, w, h, c);
            return;
        }

        switch (img.Shape)
        {
            case ImageShape.RoundedRectangle:
            {
                var rec = new Rectangle(x, y, fw, fh);
                var roundness = Roundness(img.CornerRadius, fw, fh);
                RL.DrawRectangleRounded(rec, roundness, 10, c);
                if (img.BorderWidth > 0f)
                {
                    // The border keeps its own colour but is multiplied by the image's final
                    // alpha, so it fades along with the fill.
                    var bc = SceneRenderer.ToRl(img.BorderColor.WithAlpha(img.BorderColor.A * color.A));
                    var inset = img.BorderWidth * 0.5f;
                    // Moves the outline in by half its width: a width of 4 on a 100 by 40 box
                    // gives 96 by 36 at (2, 2). The corner radius shrinks by the same amount to
                    // follow the fill, and the limits at zero cover borders wider than the box.
                    var inner = new Rectangle(x + inset, y + inset, MathF.Max(0f, fw - 2f * inset), MathF.Max(0f, fh - 2f * inset));
                    RL.DrawRectangleRoundedLinesEx(inner, Roundness(MathF.Max(0f, img.CornerRadius - inset), inner.Width, inner.Height), 10, img.BorderWidth, bc);
                }

                break;
            }

            case ImageShape.Circle:
            {
                var r = MathF.Min(w, h) * 0.5f;
                Rlgl.PushMatrix();
                Rlgl.Translatef(w * 0.5f, h * 0.5f, 0f);
                // Stretches a circle into an ellipse that fills the box: 200 by 100 gives r = 50
                // and scales of 2 and 1. The border ring is stretched too, so it is twice as thick
                // at the sides there.
                Rlgl.Scalef(w * 0.5f / r, h * 0.5f / r, 1f);
                RL.DrawCircleSector(Vector2.Zero, r, 0f, 360f, 48, c);
                if (img.BorderWidth > 0f)
                {
                    var bc = SceneRenderer.ToRl(img.BorderColor.WithAlpha(img.BorderColor.A * color.A));
                    RL.DrawRing(Vector2.Zero, MathF.Max(0f, r - img.BorderWidth), r, 0f, 360f, 48, bc);
                }

                Rlgl.PopMatrix();
                break;
            }

            case ImageShape.Icon:
                IconPainter.Draw(img.Icon, w, h, c);
                break;
            default:
                RL.DrawRectangleRec(new Rectangle(x, y, fw, fh), c);
                if (img.BorderWidth > 0f)
                {
                    RL.DrawRectangleLinesEx(new Rectangle(x, y, fw, fh), img.BorderWidth, SceneRenderer.ToRl(img.BorderColor.WithAlpha(img.BorderColor.A * color.A)));
                }

                break;
        }
    }

    private static float Roundness(float radius, float w, float h)
    {
        var m = MathF.Min(w, h);
        // raylib takes roundness as a share of half the shorter side. A radius of 10 on 100 by 40
        // gives 20 / 40 = 0.5, and larger radii stop at 1, which makes fully round ends.
        return m <= 0f ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    private static void DrawRadial(Image img, float w, float h, RlColor c)
    {
        var sweep = 360f * img.FillAmount;
        if (img.Shape == ImageShape.Circle)
        {
            var r = MathF.Min(w, h) * 0.5f;
            // Raylib angles run clockwise on screen from +x; the fill starts at the top.
            var start = img.FillClockwise ? -90f : -90f - sweep;
            // A quarter fill covers -90 to 0 degrees (upper right) when clockwise and -180 to -90
            // (upper left) otherwise.
            RL.DrawCircleSector(new Vector2(w * 0.5f, h * 0.5f), r, start, start + sweep, 48, c);
            return;
        }

        // A pie over the rectangle: triangles from the centre to points on the edge.
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        const int Steps = 48;
        // Uses triangles in proportion to the fill so their angle stays about the same: 0.25 gives
        // 12 triangles of 7.5 degrees. A tiny fill still gets one.
        var n = Math.Max(1, (int)MathF.Ceiling(Steps * img.FillAmount));
        var prev = Edge(-90f, w, h);
        for (var i = 1; i <= n; i++)
        {
            var a = -90f + (img.FillClockwise ? 1f : -1f) * sweep * i / n;
            var p = Edge(a, w, h);
            // The vertex order reverses with the fill direction; both show because Draw has turned
            // culling off.
            RL.DrawTriangle(centre, prev, p, c);
            prev = p;
        }
    }

    private static Vector2 Edge(float degrees, float w, float h)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var hx = w * 0.5f;
        var hy = h * 0.5f;
        // Follows the ray from the centre until it meets the nearer pair of sides. For 200 by 100,
        // -90 degrees gives t = 50 and the point (100, 0). A component near zero never meets its
        // sides, so it is given a huge distance instead of a division by almost zero.
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return new Vector2(hx, hy) + d * t;
    }

    private static void DrawSprite(Image img, Texture2D tex, float w, float h, float x, float y, float fw, float fh, RlColor c)
    {
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (img.Type == ImageType.Sliced)
        {
            // Border is ordered left, bottom, right, top, in texture pixels; fractions are cut
            // off.
            var b = img.Sprite!.Border;
            var info = new NPatchInfo
            {
                Source = src,
                Left = (int)b.X,
                Bottom = (int)b.Y,
                Right = (int)b.Z,
                Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            RL.DrawTextureNPatch(tex, info, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, c);
            return;
        }

        if (img.Type == ImageType.Filled)
        {
            // Crops the texture by the same share as the box, so a partial fill reveals the
            // picture instead of squeezing it. With a 64-pixel texture, w = 200, x = 150 and fw =
            // 50, the source starts at 48 and is 16 wide.
            src = new Rectangle(tex.Width * x / w, tex.Height * y / h, tex.Width * fw / w, tex.Height * fh / h);
        }

        var dest = new Rectangle(x, y, fw, fh);
        if (img.PreserveAspect && tex.Height > 0)
        {
            var aspect = tex.Width / (float)tex.Height;
            // Largest size with the texture's proportions that fits, centred afterwards. An aspect
            // of 2 in a 100 by 100 box gives 100 by 50, moved down by 25.
            var dw = MathF.Min(fw, fh * aspect);
            var dh = dw / aspect;
            dest = new Rectangle(x + (fw - dw) * 0.5f, y + (fh - dh) * 0.5f, dw, dh);
        }

        RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, c);
    }

    private void DrawRaw(RawImage raw, float w, float h, EngineColor color)
    {
        // Unlike a sprite, a missing texture or render target leaves the area untouched.
        if (raw.Texture == null || !_scene.TryGetTarget(raw.Texture, out var target))
        {
            return;
        }

        var tex = target.Texture;
        // Render targets are stored bottom-up.
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, SceneRenderer.ToRl(color));
    }

    private void DrawText(Text text, float w, float h, EngineColor color, float groupAlpha)
    {
        var s = text.Content;
        if (string.IsNullOrEmpty(s))
        {
            return;
        }

        var size = MathF.Max(1f, text.FontSize);
        // Must run before any DrawLines call, which reads the result from _lines. A width of 0
        // switches wrapping off.
        _fonts.Layout(s, size, text.Style, text.Wrap ? w : 0f, _lines);
        var lineH = size * FontSet.LineHeight * MathF.Max(0.1f, text.LineSpacing);
        var total = _lines.Count * lineH;
        var (hx, vy) = Fractions(text.Alignment);
        // Spreads the free height by alignment: h = 100, total = 40 and vy = 0.5 give 30. Text
        // taller than the box makes this negative, so centred text overflows equally at both ends.
        var top = (h - total) * vy;
        var font = _fonts.Get(text.Style);

        if (text.ShadowOffset != Vector2.Zero)
        {
            var sc = text.ShadowColor;
            sc.A *= groupAlpha * text.Color.A;
            // ShadowOffset has y up, so it is negated for the local frame. The shadow comes first
            // so that outline and fill cover it.
            DrawLines(text, font, size, w, top, lineH, hx, new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y), SceneRenderer.ToRl(sc));
        }

        if (text.OutlineWidth > 0f)
        {
            var oc = text.OutlineColor;
            oc.A *= groupAlpha * text.Color.A;
            var rc = SceneRenderer.ToRl(oc);
            var o = text.OutlineWidth;
            for (var k = 0; k < 8; k++)
            {
                // The outline is eight copies of the text, shifted by its width in steps of 45
                // degrees, with the fill drawn over them.
                var a = k * MathF.PI / 4f;
                DrawLines(text, font, size, w, top, lineH, hx, new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), rc);
            }
        }

        DrawLines(text, font, size, w, top, lineH, hx, Vector2.Zero, SceneRenderer.ToRl(color));
    }

    private void DrawLines(Text text, Font font, float size, float w, float top, float lineH, float hx, Vector2 offset, RlColor c)
    {
        var s = text.Content;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            // Each line is aligned by its own width, so hx = 0.5 centres lines one by one.
            var x = (w - line.Width) * hx + offset.X;
            // Centres the glyph height within the line height: size 20 in a 23.6-high line starts
            // 1.8 lower.
            var y = top + li * lineH + offset.Y + (lineH - size) * 0.5f;
            for (var i = line.Start; i < line.End; i++)
            {
                var ch = s[i];
                if (ch != ' ')
                {
                    RL.DrawTextCodepoint(font, ch, new Vector2(x, y), size, c);
                }

                // Spaces draw nothing but still advance. Using the same Advance as the layout
                // keeps the drawn line as wide as line.Width.
                x += _fonts.Advance(text.Style, ch, size);
            }
        }
    }

    /// <summary>
    /// Gives the share of free space placed before the text: 0 for left or top, 0.5 for centre, 1
    /// for right or bottom. Any unlisted value lands at the lower right.
    /// </summary>
    private static (float H, float V) Fractions(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    public void Dispose() => _sprites.Dispose();
}
