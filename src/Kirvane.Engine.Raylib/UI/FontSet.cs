/*
 * Bakes two font faces into glyph atlases and turns strings into measured lines. The constructor
 * loads regular into slot 0 and bold into slot 1, and fonts, glyph index and ownership flag share
 * that slot number. Advance is the single source of character widths: Layout sums it to choose
 * line breaks, Measure reduces the resulting lines to a size, and drawing code steps by it as
 * well. Change widths there only, or measured and drawn text will drift apart.
 */
using System.Numerics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.UI;

/// <summary>
/// The shipped fonts (regular and bold) baked once with Latin, Latin-1 and Cyrillic glyphs, and the text layout
/// (word wrap, line widths) shared by measuring and drawing. Layout does not allocate.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const int BakeSize = 64;
    public const float LineHeight = 1.18f;

    private readonly Font[] _fonts = new Font[2];
    /// <summary>
    /// Maps a codepoint to its position in the font's Glyphs and Recs, one dictionary per slot.
    /// </summary>
    private readonly Dictionary<int, int>[] _index = [new(), new()];
    /// <summary>
    /// True only for fonts loaded from a file. The built-in fallback belongs to raylib and must not
    /// be unloaded here.
    /// </summary>
    private readonly bool[] _loaded = new bool[2];
    /// <summary>
    /// Reused by each Measure call to avoid allocating, so Measure must not run on two threads at
    /// once.
    /// </summary>
    private readonly List<TextLine> _scratch = new(16);

    public FontSet()
    {
        var cps = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            cps.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            cps.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            cps.Add(c);
        }

        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20BD, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        var arr = cps.ToArray();
        Load(0, "DejaVuSans.ttf", arr);
        Load(1, "DejaVuSans-Bold.ttf", arr);
    }

    private void Load(int slot, string file, int[] codepoints)
    {
        var path = DataPaths.Asset(Path.Combine("fonts", file));
        if (!File.Exists(path))
        {
            Log.Error($"font '{path}' is missing; texts use the built-in font");
            _fonts[slot] = RL.GetFontDefault();
        }
        else
        {
            _fonts[slot] = RL.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            _loaded[slot] = true;
            // Passed by ref so the new mipmap count lands in the stored font. Trilinear filtering
            // needs these levels, hence the order.
            RL.GenTextureMipmaps(ref _fonts[slot].Texture);
            RL.SetTextureFilter(_fonts[slot].Texture, TextureFilter.Trilinear);
        }

        var f = _fonts[slot];
        for (var i = 0; i < f.GlyphCount; i++)
        {
            // Assigning through the indexer lets a repeated codepoint overwrite its earlier entry
            // instead of throwing; 0x00D7 is requested twice, by the Latin-1 range and by the
            // extra list.
            _index[slot][f.Glyphs[i].Value] = i;
        }
    }

    public Font Get(FontStyle style) => _fonts[style == FontStyle.Bold ? 1 : 0];

    /// <summary>Horizontal advance of a character at <paramref name="size"/>.</summary>
    public float Advance(FontStyle style, char c, float size)
    {
        var slot = style == FontStyle.Bold ? 1 : 0;
        var f = _fonts[slot];
        // A character missing from the font borrows the glyph of '?'. If that is missing too, half
        // the font size serves as the width.
        if (!_index[slot].TryGetValue(c, out var gi) && !_index[slot].TryGetValue('?', out gi))
        {
            return size * 0.5f;
        }

        var adv = f.Glyphs[gi].AdvanceX;
        if (adv == 0)
        {
            adv = (int)f.Recs[gi].Width;
        }

        // Advances are stored at the baked size, so they scale linearly: 32 at a base size of 64
        // becomes 8 at size 16.
        return adv * size / f.BaseSize;
    }

    /// <summary>Lays <paramref name="text"/> out into <paramref name="lines"/> (cleared first).</summary>
    public void Layout(string text, float size, FontStyle style, float wrapWidth, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine { Start = start, End = i, Width = width });
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var adv = Advance(style, c, size);
            // A wrapWidth of zero or less turns wrapping off. A line keeps at least one character
            // however narrow the limit, and a space never starts a new line, so trailing spaces
            // may hang past the edge.
            if (wrapWidth > 0f && width + adv > wrapWidth && i > start && c != ' ')
            {
                if (lastSpace > start)
                {
                    lines.Add(new TextLine { Start = start, End = lastSpace, Width = widthAtSpace });
                    // Removes the finished line and its breaking space, leaving the width of the
                    // partial word carried over. With 10-unit characters and a limit of 35, "ab
                    // cd" breaks at 'c': width 30 - (20 + 10) = 0, giving lines [0, 2) and [3, 5).
                    width -= widthAtSpace + Advance(style, ' ', size);
                    start = lastSpace + 1;
                }
                else
                {
                    // No usable space on this line, so the word itself is split before the current
                    // character.
                    lines.Add(new TextLine { Start = start, End = i, Width = width });
                    start = i;
                    width = 0f;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += adv;
        }

        // Runs even for empty text or after a final newline, so the result has at least one line.
        lines.Add(new TextLine { Start = start, End = text.Length, Width = width });
    }

    public Vector2 Measure(string text, float fontSize, FontStyle style, float wrapWidth, float lineSpacing)
    {
        Layout(text, fontSize, style, wrapWidth, _scratch);
        var w = 0f;
        foreach (var l in _scratch)
        {
            w = MathF.Max(w, l.Width);
        }

        // Two lines at size 20 with spacing 1 are 2 * 20 * 1.18 = 47.2 high. The 0.1 floor keeps
        // the height positive for zero or negative spacing.
        return new Vector2(w, _scratch.Count * fontSize * LineHeight * MathF.Max(0.1f, lineSpacing));
    }

    public void Dispose()
    {
        for (var i = 0; i < 2; i++)
        {
            if (_loaded[i])
            {
                RL.UnloadFont(_fonts[i]);
                _loaded[i] = false;
            }
        }
    }
}
