/*
 * Checks that sending a lose report raises the lost level counter and emits one "level_finish"
 * event describing the stage and the result. The analytics provider keeps events in memory, so the
 * test can read back what was sent.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Services;
using Kirvane.Game.Analytics;
using Kirvane.Game.Platform;
using Kirvane.Game.Tests.Campaign;
using Kirvane.Game.Ui;
using Xunit;

namespace Kirvane.Game.Tests.Ui;

public sealed class LoseReportTests
{
    [Fact]
    public void ALostLevelIsDescribedLikeAWonOneAndCounted()
    {
        using var f = new CampaignFixture();
        var provider = new MemoryAnalyticsProvider();
        GameServices.Analytics = provider;
        new SceneObject("analytics").AddComponent<ProviderAnalyticsManager>().config = new AnalyticsConfig { isEnabled = true };
        f.SetPosition(1, 0);

        // The counter is shared static state that other tests may have raised, so the test
        // compares against its value before the report.
        var lost = Kirvane.Engine.Diagnostics.Counters.Get("game.levels_lost");
        LoseReport.Send();

        Assert.Equal(lost + 1, Kirvane.Engine.Diagnostics.Counters.Get("game.levels_lost"));
        var (name, ps) = Assert.Single(provider.Events);
        Assert.Equal("level_finish", name);
        var values = ps.ToDictionary(p => p.Key, p => p.Value.ToString());
        Assert.Equal(("normal", "false", "level", "lose"), (values["stage_diff"], values["stage_random"], values["stage_type"], values["result"]));
    }
}
