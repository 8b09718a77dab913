/*
 * Follows ad commands from Execute to their last callback, for rewarded and interstitial units.
 * Each test lets the fixture load an ad, executes a command that writes its callbacks to a
 * journal, and advances time in steps chosen to fall between the events. The order of the journal
 * is the main check, backed by the command's flags and the analytics reports. Timings follow from
 * the service settings: a load takes 0.1 s, an ad usually 1 s, and the reward callback comes half
 * a second after the reward is earned.
 */
using Kirvane.Engine.Services;
using Kirvane.Game.Ads;
using Xunit;

namespace Kirvane.Game.Tests.Ads;

public sealed class AdUnitTests
{
    [Fact]
    public void ARewardedVideoThatIsReadyShowsRewardsAfterHalfASecondAndReportsWatched()
    {
        using var f = new AdFixture();
        f.Seconds(0.5f); // initialised and loaded
        var journal = new List<string>();
        var cmd = AdFixture.Command(journal, AdPlacement.Revive1).Execute(f.Reward);
        Assert.True(cmd.HasBeenReady);
        f.Seconds(0.1f);
        Assert.Equal(new[] { "ready", "displayed" }, journal);
        Assert.True(cmd.HasBeenDisplayed);

        // By now 1.3 s have passed since the command: the 1 s ad has ended and the 0.1 s reload is
        // done, but the reward, due at about 1.5 s, is still pending. The next step of 0.6 s takes
        // it past that point.
        f.Seconds(1.2f); // the ad completes: reward event, then hidden; the reward callbacks wait 0.5 s
        Assert.Equal(new[] { "ready", "displayed", "hidden", "loaded" }, journal); // hiding reloads for the next command
        // The flag is set when the reward is earned, ahead of the delayed callback, so it is
        // already true while the journal has no "reward".
        Assert.True(cmd.HasBeenReceived);
        f.Seconds(0.6f);
        Assert.Equal(new[] { "ready", "displayed", "hidden", "loaded", "reward" }, journal);
        Assert.Equal(new[] { "available:success", "started:start", "watch:watched" }, f.AdReports());

        var available = f.Analytics.Events[0].Parameters;
        Assert.Equal(new[] { "ad_type", "placement", "result", "connection" }, available.Select(p => p.Key));
        Assert.Equal(new object[] { "rewarded", "revive_1", "success", "true" }, available.Select(p => p.Value));

        f.Seconds(0.3f); // the hidden ad started the next load
        Assert.True(f.Reward.IsReady);
    }

    [Fact]
    public void WithNoVideoLoadedOnlyNotAvailableIsReportedAndTheNextPressShowsIt()
    {
        // A 10 s initialisation guarantees that nothing is loaded at the first press. The
        // command's loading duration of 0 makes it give up at once instead of waiting for the
        // load.
        using var f = new AdFixture(new AdServiceSettings { InitDelaySeconds = 10f, LoadDelaySeconds = 0.1f, AdDurationSeconds = 1f });
        var journal = new List<string>();
        var cmd = AdFixture.Command(journal, AdPlacement.BonusSoftOnShop).Execute(f.Reward);
        Assert.False(cmd.HasBeenReady);
        Assert.Equal(new[] { "not ready" }, journal);
        Assert.Equal(new[] { "available:not_available" }, f.AdReports());

        f.Seconds(10.5f); // initialised and loaded long after the window of 0: not shown for this command
        Assert.Equal(new[] { "not ready", "loaded" }, journal);
        Assert.True(f.Reward.IsReady);
        Assert.Null(f.Service.Current);

        // A separate journal shows which command receives the events: the unit passes them to its
        // latest command only.
        var second = new List<string>();
        AdFixture.Command(second, AdPlacement.BonusSoftOnShop).Execute(f.Reward);
        f.Seconds(0.1f);
        Assert.Equal(new[] { "ready", "displayed" }, second);
        Assert.Equal(new[] { "not ready", "loaded" }, journal); // later events reach only the last command
    }

    [Fact]
    public void ARewardedVideoClosedEarlyIsCanceledWithoutReward()
    {
        using var f = new AdFixture();
        f.Seconds(0.5f);
        var journal = new List<string>();
        AdFixture.Command(journal, AdPlacement.Revive2).Execute(f.Reward);
        f.Seconds(0.2f);
        f.Service.Click();
        // Closing after 0.2 s of a 1 s ad forfeits the reward. The wait that follows is longer
        // than the half-second reward delay, so a reward wrongly granted would show up in the
        // journal.
        f.Service.Close();
        f.Seconds(1.5f);
        Assert.Equal(new[] { "ready", "displayed", "clicked", "hidden", "loaded" }, journal);
        Assert.Equal("watch:canceled", f.AdReports()[^1]);
    }

    [Fact]
    public void AnInterstitialCountsAsRewardedOnceDisplayed()
    {
        using var f = new AdFixture();
        f.Seconds(0.5f);
        var journal = new List<string>();
        var cmd = AdFixture.Command(journal, AdPlacement.PlayerDeath).Execute(f.Interstitial);
        f.Seconds(0.1f);
        // An interstitial earns its reward on display, not on completion. The callback still waits
        // half a second, so it is missing at 0.1 s and present at 0.6 s, while the ad is still
        // running.
        Assert.True(cmd.HasBeenReceived);
        Assert.Equal(new[] { "ready", "displayed" }, journal);
        f.Seconds(0.5f);
        Assert.Equal(new[] { "ready", "displayed", "reward" }, journal);
        f.Seconds(1f);
        Assert.Equal("watch:watched", f.AdReports()[^1]);
    }

    [Fact]
    public void CommandsInsideTheSpacingTimeoutAreDroppedSilently()
    {
        // The spacing applies even before any ad has been shown: a command at 0.5 s is dropped
        // with no callback, no report and ExecuteTime left at 0, while one at 2.5 s goes through.
        using var f = new AdFixture(rewardedTimeout: 2f);
        f.Seconds(0.5f);
        var journal = new List<string>();
        var cmd = AdFixture.Command(journal, AdPlacement.Revive1).Execute(f.Reward);
        Assert.Empty(journal);
        Assert.Empty(f.AdReports());
        Assert.Equal(0f, cmd.ExecuteTime);
        f.Seconds(2f);
        AdFixture.Command(journal, AdPlacement.Revive1).Execute(f.Reward);
        Assert.Equal(new[] { "ready" }, journal);
    }

    [Fact]
    public void ReExecutingAnExpiredCommandIsRefusedWithAnError()
    {
        using var f = new AdFixture();
        f.Seconds(0.5f);
        var journal = new List<string>();
        var cmd = AdFixture.Command(journal, AdPlacement.Revive1).Execute(f.Reward);
        f.Seconds(0.2f);
        // The error count is global and keeps running, so only its growth is compared.
        var errors = Kirvane.Engine.Diagnostics.Log.ErrorCount;
        journal.Clear();
        cmd.Execute(f.Reward);
        Assert.Equal(errors + 1, Kirvane.Engine.Diagnostics.Log.ErrorCount);
        Assert.Empty(journal);
    }

    [Fact]
    public void ALoadFailureAfterAShownAdReachesTheCommandThatShowedIt()
    {
        var settings = new AdServiceSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0.1f, AdDurationSeconds = 0.5f };
        using var f = new AdFixture(settings);
        f.Seconds(0.5f);
        var journal = new List<string>();
        AdFixture.Command(journal, AdPlacement.BonusSoftOnMainMenu).Execute(f.Reward);
        // The service holds this same settings object, so the change affects the next load but not
        // the ad already loaded. The failure arrives about 0.1 s after hiding and the reward about
        // 0.5 s after, hence their order in the journal.
        settings.FailureRate = 1f; // the reload started by hiding fails
        f.Seconds(1.5f);
        Assert.Equal(new[] { "ready", "displayed", "hidden", "load failed", "reward" }, journal);
    }

    [Fact]
    public void EventsForAnotherUnitChangeNothing()
    {
        using var f = new AdFixture(new AdServiceSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0.1f });
        f.Seconds(0.5f);
        var journal = new List<string>();
        AdFixture.Command(journal, AdPlacement.LevelFinish).Execute(f.Interstitial);
        f.Seconds(0.1f);
        journal.Clear();
        // The fixture configured only "inter" and "reward", so this load belongs to neither unit.
        // The 0.3 s is enough for it to finish, yet keeps the total at 0.4 s, before the
        // interstitial's own delayed reward would reach the journal.
        f.Service.Load(AdFormat.Rewarded, "someone-else");
        f.Seconds(0.3f);
        Assert.Empty(journal);
    }

    // The units outlive every scene; the command a scene asked for goes with it once nothing more can happen to it,
    // so its callbacks do not keep that scene alive. An ad still on screen, or a reward still on its way, keeps it:
    // those ends arrive in the next scene.
    [Theory]
    [InlineData("never shown", 10f, 0.1f, false, "not ready")]
    [InlineData("shown and closed", 0f, 2.0f, false, "ready,displayed,hidden,loaded,reward")]
    [InlineData("on screen", 0f, 0.3f, true, "ready,displayed,hidden,loaded,reward")]
    [InlineData("reward on its way", 0f, 1.3f, true, "ready,displayed,hidden,loaded,reward")]
    public void AtASceneUnloadTheRewardUnitLetsGoOfAFinishedCommandOnly(string when, float initDelay, float beforeUnload, bool kept, string journalAfter)
    {
        // The cases place the unload at different points of a 1 s ad: 0.3 s is mid-ad, 1.3 s lies
        // between its end and the reward due at about 1.5 s, and 2 s is after both. With a 10 s
        // initialisation no load finishes during the test, so the journal stays at "not ready".
        using var f = new AdFixture(new AdServiceSettings { InitDelaySeconds = initDelay, LoadDelaySeconds = 0.1f, AdDurationSeconds = 1f });
        f.Seconds(0.5f);
        var journal = new List<string>();
        var cmd = AdFixture.Command(journal, AdPlacement.BonusSoftOnFinish).Execute(f.Reward);
        f.Seconds(beforeUnload);

        f.LoadNextScene();
        var unit = (AdUnitBase)f.Reward;
        Assert.True(kept == ReferenceEquals(cmd, unit.LastCommand), when);
        Assert.Equal(kept, unit.HasLastCommand);

        // Two more seconds let a command that was kept reach its end in the new scene, while a
        // released one must add nothing.
        f.Seconds(2f);
        Assert.Equal(journalAfter, string.Join(",", journal));
        if (kept)
        {
            Assert.Equal("watch:watched", f.AdReports()[^1]); // the ad's end is still reported after the load
        }
    }
}
