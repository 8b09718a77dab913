namespace Kirvane.Engine.Mathematics;

/// <summary>
/// CRC-32 (IEEE 802.3 polynomial): the store's check that tells a damaged file from a good one, and the PNG chunk
/// checksum. <see cref="Update"/> runs the register over data in pieces; <see cref="Compute"/> is the whole sum.
/// </summary>
public static class Crc32
{
    /// <summary>The register before any data.</summary>
    public const uint Seed = 0xFFFFFFFFu;

    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data) => ~Update(Seed, data);

    /// <summary>The register after <paramref name="data"/>; start from <see cref="Seed"/> and invert the last one.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[i] = c;
        }

        return table;
    }
}
