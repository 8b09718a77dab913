/*
 * Decodes a PNG file into a flat array of RGBA bytes so that a test can look up single pixels.
 * Load walks the chunks, takes size and colour type from IHDR and gathers the IDAT bodies, then
 * inflates them as one stream and undoes the row filters from top to bottom. RGB input gets an
 * alpha of 255, so the indexer has four bytes per pixel whatever the source held.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kirvane.Content.Tests.Smoke;

/// <summary>A minimal reader for 8-bit RGB/RGBA non-interlaced PNG files (what the screenshot writer produces).</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), origin top-left.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P')
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var p = 8;
        while (p + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
            var type = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
            var body = data.AsSpan(p + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit non-interlaced PNG files are read");
                }

                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {body[9]} is not read"),
                };
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks at any byte, so the bodies
                // are joined before anything is inflated.
                idat.Write(body);
            }

            // The 12 bytes around a body are length, type and checksum, four each; the checksum is
            // not compared. An IHDR at 8 with its 13-byte body puts the next chunk at 33.
            p += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = width * channels;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte ahead of its pixels. At 540 RGB pixels the
            // stride is 1620, so row 2 starts at 2 * 1621 = 3242.
            var o = y * (stride + 1);
            var filter = src[o];
            Array.Copy(src, o + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are taken a whole pixel back, not a byte, and count as 0 left of the
                // image; prev starts zeroed, which covers the row above the first. cur[i -
                // channels] is already unfiltered here, as the filters require.
                var a = i >= channels ? cur[i - channels] : 0;
                var b = prev[i];
                var c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps to a byte: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }

            for (var x = 0; x < width; x++)
            {
                var d = (y * width + x) * 4;
                rgba[d] = cur[x * channels];
                rgba[d + 1] = cur[x * channels + 1];
                rgba[d + 2] = cur[x * channels + 2];
                rgba[d + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b
        // wins. Ties go to a, then b; another order would decode wrong colours.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
