/*
 * Checks the painted icons at pixel level, the PNG encoder by decoding its output by hand, and the
 * presence of the icon files in the assets folder. The pixel test runs on freshly painted 64-pixel
 * canvases, one for each icon kind and katana type, while the file test only looks for paths and
 * does not compare their content with the painted icons.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kirvane.Content.Icons;
using Kirvane.Content.Katanas;
using Kirvane.Content.Kit;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Persistence.Enums;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

public sealed class IconTests
{
    public static IEnumerable<object[]> Icons()
    {
        foreach (var k in Enum.GetValues<IconKind>())
        {
            yield return [k.ToString(), IconLibrary.Paint(k, 1, 64)];
        }

        foreach (var s in Enum.GetValues<KatanaType>())
        {
            yield return ["katana " + s, IconLibrary.Katana(s, 64)];
        }
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void IconsAreSolidInTheMiddleClearAtTheCornersAndSmoothAtTheEdges(string name, IconCanvas icon)
    {
        Assert.True(icon[32, 32].A > 0.99f, $"{name}: the middle is painted");
        // One pixel in from two opposite corners is sampled, on a canvas whose indices run from 0
        // to 63.
        Assert.True(icon[1, 1].A < 0.01f && icon[62, 62].A < 0.01f, $"{name}: corners stay transparent");
        var partial = 0;
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var a = icon[x, y].A;
                // Only alpha strictly between 0.05 and 0.95 counts as soft; a hard-edged icon
                // would have next to no such pixels.
                partial += a > 0.05f && a < 0.95f ? 1 : 0;
            }
        }

        Assert.True(partial > 40, $"{name}: edges are anti-aliased ({partial} soft pixels)");
    }

    [Fact]
    public void PngFilesCarryTheImage()
    {
        var icon = IconLibrary.Paint(IconKind.Heart, 1, 32);
        var png = icon.ToPng();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        // Walk the chunks: every CRC checks out, and the image data inflates back to the pixels.
        var at = 8;
        // The image data may be split over several IDAT chunks, so their contents are joined here
        // before inflating.
        using var idat = new MemoryStream();
        while (at < png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The CRC covers
            // type and data but not the length, hence the start at +4 and the size of 4 + len.
            Assert.Equal(crc, Crc32.Compute(png.AsSpan(at + 4, 4 + len)));
            if (type == "IDAT")
            {
                idat.Write(png, at + 8, len);
            }

            // 12 is the length, type and CRC fields together; a chunk with 13 data bytes moves the
            // position on by 25.
            at += 12 + len;
        }

        // Writing left the position at the end, so without this rewind the decompressor would find
        // nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus 32 pixels of 4 bytes, 129 in all, so 32 rows make 4128
        // bytes.
        Assert.Equal(32 * (1 + 32 * 4), rows.Length);
        var rgba = icon.ToRgba();
        // Row 16 starts at 16 * 128 = 2048 in the plain pixels and at 16 * 129 + 1 = 2065 in the
        // file, past its filter byte. The direct comparison holds only while the encoder leaves
        // that row unfiltered.
        Assert.Equal(rgba.AsSpan(16 * 128, 128).ToArray(), rows.AsSpan(16 * 129 + 1, 128).ToArray());
        // A 4 by 4 image needs 64 bytes, so a buffer of 10 must be refused.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[10]));
    }

    [Fact]
    public void EveryIconTheUiAsksForIsCommitted()
    {
        var assets = FindAssets();
        foreach (var k in Enum.GetValues<IconKind>())
        {
            Assert.True(File.Exists(Path.Combine(assets, IconLibrary.SpritePath(k))), IconLibrary.SpritePath(k));
        }

        foreach (var s in Enum.GetValues<KatanaType>())
        {
            Assert.True(File.Exists(Path.Combine(assets, IconLibrary.KatanaSpritePath(s))), IconLibrary.KatanaSpritePath(s));
        }
    }

    private static string FindAssets()
    {
        // Climbs from the test's output folder towards the drive root and takes the first assets
        // folder that contains icons, so the test does not depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(a, "icons")))
            {
                return a;
            }
        }

        throw new DirectoryNotFoundException("assets/icons");
    }
}
