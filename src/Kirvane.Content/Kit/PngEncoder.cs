/*
 * Builds a PNG in memory: the signature, then the IHDR, IDAT and IEND chunks in that order. Encode
 * checks the size, writes the header and compresses all rows into a single IDAT, while Chunk
 * frames each block with its length, type and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Kit;

/// <summary>Writes 8-bit RGBA images as PNG files (for the icons the kit paints).</summary>
public static class PngEncoder
{
    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 bytes, rows top to bottom).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"an RGBA image of {width}×{height} needs {width * height * 4} bytes, got {rgba.Length}");
        }

        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, because its last data and
        // checksum are only written then; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = width * 4;
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its own filter byte, so a 2×2 image compresses 2 × (1 + 8)
                // = 18 bytes.
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * row, row));
            }
        }

        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        // The length counts the data alone, without type or checksum; IEND writes 0.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, hence the slice from 4;
        // the running value is inverted once at the end.
        var crc = ~Crc32.Update(Crc32.Update(Crc32.Seed, head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
