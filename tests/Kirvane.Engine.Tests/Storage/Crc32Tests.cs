/*
 * Checks CRC-32 results against known values, and that summing data in pieces matches summing it
 * whole.
 */
using System.Text;
using Kirvane.Engine.Mathematics;
using Xunit;

namespace Kirvane.Engine.Tests.Storage;

public sealed class Crc32Tests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void MatchesTheStandardCheckValues(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void UpdatingInPiecesGivesTheWholeSum()
    {
        var data = Encoding.ASCII.GetBytes("the quick brown fox jumps over the lazy dog");
        // Update passes on the raw running value, starting from Seed; Compute inverts it at the
        // end, hence the ~ below.
        var running = Crc32.Update(Crc32.Update(Crc32.Seed, data.AsSpan(0, 17)), data.AsSpan(17));
        Assert.Equal(Crc32.Compute(data), ~running);
    }
}
