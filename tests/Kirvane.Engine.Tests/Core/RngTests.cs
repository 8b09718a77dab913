/*
 * Checks RandomSource's range limits over many draws and that equal seeds give equal sequences.
 */
using Kirvane.Engine.Mathematics;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

public sealed class RngTests
{
    /// <summary>
    /// For ints the upper bound is left out, so Range(0, 3) gives 0, 1 or 2. When the upper bound
    /// is not above the lower, the lower is returned: Range(5, 2) gives 5.
    /// </summary>
    [Fact]
    public void RangesFollowTheInclusiveFloatAndExclusiveIntRules()
    {
        var r = new RandomSource(1);
        var sawMin = false;
        for (var i = 0; i < 20000; i++)
        {
            var n = r.Range(0, 3);
            Assert.InRange(n, 0, 2);
            sawMin |= n == 0;
            var f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }

        Assert.True(sawMin);
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new RandomSource(99);
        var b = new RandomSource(99);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }
    }
}
