using Kirvane.Automation;
using Xunit;

namespace Kirvane.Content.Tests.Startup;

public sealed class FrameStatsTests
{
    // Frame times are binned so that a long run holds no list of every frame: the percentiles stay within 1 % of
    // the exact ones (rank ceil(p·n) of the sorted times), the maximum and the count stay exact.
    [Theory]
    [InlineData(0.5, 500.0)]
    [InlineData(0.95, 950.0)]
    [InlineData(0.001, 1.0)]
    [InlineData(1.0, 1000.0)]
    public void PercentilesOfTheFrameTimesAreWithinOnePercent(double p, double exact)
    {
        var stats = new FrameStats();
        var rng = new Random(7);
        foreach (var ms in Enumerable.Range(1, 1000).OrderBy(_ => rng.Next()))
        {
            stats.Record(ms);
        }

        Assert.Equal(1000, stats.Frames);
        Assert.Equal(1000.0, stats.Max);
        Assert.InRange(stats.Percentile(p), exact, exact * 1.01);
    }

    [Fact]
    public void NoFramesGiveZeroAndTinyOrHugeTimesStayInRange()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Percentile(0.5));
        Assert.Equal(0, stats.Max);

        stats.Record(0);
        stats.Record(1e9);
        Assert.InRange(stats.Percentile(0.5), 0, 0.001);
        Assert.Equal(1e9, stats.Percentile(1.0));
    }
}
