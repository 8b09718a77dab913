/*
 * Plays the way from a player's death to a revive, a lost level or a restart, by pressing screen
 * buttons and stepping simulated time. Death puts the second chance screen with its countdown
 * above the HUD; a paid video respawns the player, while refusing or running out of time leads to
 * the lose screen. Restarts and reports end up as words in the fixture's journal, which shows both
 * their order and that nothing happened twice. Tests with videos first wait half a second so that
 * the simulated ad service can initialise and load.
 */
using Kirvane.Engine.Services;
using Kirvane.Game.Ui;
using Xunit;

namespace Kirvane.Game.Tests.Ui;

public sealed class DeathFlowTests
{
    /// <summary>
    /// Builds ad settings in which loading never fails outright, so a missing video comes from the
    /// fill rate or the display failure rate alone. Initialising and loading take 0.05 + 0.1 = 0.15
    /// seconds, well inside the 0.5 seconds the tests wait. A negative closeEarly is used for
    /// videos that run their full second.
    /// </summary>
    private static AdServiceSettings Ads(float closeEarly = -1f, float fill = 1f, float displayFailure = 0f) => new()
    {
        InitDelaySeconds = 0.05f, LoadDelaySeconds = 0.1f, AdDurationSeconds = 1f, FillRate = fill,
        FailureRate = 0f, DisplayFailureRate = displayFailure, CloseEarlyAfterSeconds = closeEarly,
    };

    /// <summary>
    /// Looks at the object's visibility, which is separate from isScreenActive: a screen can be
    /// visible but inactive, like the HUD after a death, or hidden but still flagged active, like
    /// the loading screen after its opening.
    /// </summary>
    private static bool Shown(Screen s) => s.GameObject.ActiveSelf;

    [Fact]
    public void SceneStartShowsTheMenuOverTheOpeningAndTheFirstTouchLeavesOnlyTheHud()
    {
        using var f = new ScreensFixture();
        var menu = f.Manager.screens[(int)ScreenType.MainMenu]!;
        Assert.True(Shown(menu));
        Assert.True(Shown(f.Loading));
        f.Wait(0.3f);
        Assert.False(Shown(f.Loading));
        // The opening has hidden its object without going through the manager's closing of
        // screens, so the flag is still set.
        Assert.True(f.Loading.isScreenActive);

        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        Assert.True(Shown(f.Game));
        Assert.False(Shown(menu));
        Assert.Equal("5", f.Game.Counter!.countText!.Content);
    }

    [Fact]
    public void DeathPutsTheSecondChanceAboveTheHudAndKillsNoLongerCount()
    {
        using var f = new ScreensFixture();
        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        f.Game.ChangeEnemiesCount();
        Assert.Equal(4, f.Game.EnemiesCount);

        f.Kill();
        Assert.True(Shown(f.SecondChance));
        Assert.True(Shown(f.Game));
        Assert.False(f.Game.isScreenActive);
        // The HUD is visible but no longer active, so this kill leaves the count at 4.
        f.Game.ChangeEnemiesCount();
        Assert.Equal(4, f.Game.EnemiesCount);
        Assert.Equal("TUTORIAL CHAPTER", f.SecondChance.chapter!.Content);
    }

    [Fact]
    public void TheCountdownShowsRoundedSecondsAndLoadsTheLoseScreenOnTheFrameAfterItEmpties()
    {
        using var f = new ScreensFixture();
        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        f.Kill();
        var timer = f.SecondChance.Timer!;
        // The countdown does not run from the very moment of death, so the test waits for its
        // start before measuring half a second.
        Assert.True(f.WaitUntil(() => timer.IsRunning, 1f));
        f.Wait(0.5f);
        // With halves rounded to even, "4" covers remaining times from 3.5 to 4.5 inclusive.
        Assert.Equal("4", timer.GetTimerSign!.Content);

        Assert.True(f.WaitUntil(() => timer.timerFill!.FillAmount <= 0.001f, 6f));
        Assert.False(Shown(f.Lose));
        // An empty bar does not switch screens by itself; the lose screen is loaded one frame
        // later, which is why exactly one frame is run.
        f.Host.Run(1);
        Assert.True(Shown(f.Lose));
        Assert.False(Shown(f.SecondChance));
        Assert.True(Shown(f.Game));
        // Once the lose screen has taken over, a late press on continue is refused.
        Assert.False(f.SecondChance.PressContinue());
    }

    /// <summary>
    /// A half goes to the even neighbour, so 4.5 and 3.5 both show 4 and 2.5 shows 2; ordinary
    /// rounding up would give 5, 4 and 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(4.5f, 4)]
    [InlineData(3.5f, 4)]
    [InlineData(2.5f, 2)]
    [InlineData(0.4f, 0)]
    public void ShownSecondsRoundHalvesToEven(float remaining, int shown) =>
        Assert.Equal(shown, SecondChanceTimer.ShownSeconds(remaining));

    [Theory]
    [InlineData(0, "TUTORIAL CHAPTER")]
    [InlineData(1, "CHAPTER 1")]
    [InlineData(12, "CHAPTER 12")]
    public void ChapterTitles(int stage, string title) => Assert.Equal(title, SecondChanceScreen.ChapterTitle(stage));

    [Fact]
    public void NoThanksLeadsToTheLoseScreenAtOnce()
    {
        using var f = new ScreensFixture();
        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        f.Kill();
        Assert.True(f.SecondChance.PressNoThanks());
        Assert.True(Shown(f.Lose));
        Assert.False(Shown(f.SecondChance));
    }

    [Fact]
    public void AWatchedReviveVideoRespawnsThePlayerWithImmunityAndTheCountdownHoldsMeanwhile()
    {
        using var f = new ScreensFixture(Ads());
        f.Wait(0.5f);
        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        f.Kill();
        f.Wait(0.2f);
        Assert.True(f.SecondChance.PressContinue());
        Assert.True(f.WaitUntil(() => f.Ads!.Current != null, 1f));

        // Longer than the countdown would last: the video holds it.
        f.Wait(0.5f);
        Assert.False(Shown(f.Lose));
        // The player lives again only after the one-second video has run out, so the wait has to
        // be longer than the ad.
        Assert.True(f.WaitUntil(() => !f.Player.IsDead, 3f));
        Assert.True(Shown(f.Game));
        Assert.True(f.Game.isScreenActive);
        Assert.False(Shown(f.SecondChance));
        Assert.False(Shown(f.Lose));

        // The first hit lands during the immunity and costs nothing. After the death animation,
        // respawn and immunity durations have passed, with 0.1 seconds to spare, the same hit
        // takes one health.
        var health = f.Player.CurrentAttributes.Health;
        f.Player.ApplyDamage();
        Assert.Equal(health, f.Player.CurrentAttributes.Health);
        f.Wait(f.Player.deathAnimationDuration + f.Player.respawnInvisibilityDuration + f.Player.invisibilityDuration + 0.1f);
        f.Player.ApplyDamage();
        Assert.Equal(health - 1, f.Player.CurrentAttributes.Health);
    }

    /// <summary>
    /// The three cases are a video closed at 0.3 of its 1 second, an ad service with nothing to
    /// offer, and a video that loads but cannot be displayed.
    /// </summary>
    [Theory]
    [InlineData("closed early", 0.3f, 1f, 0f)]
    [InlineData("no fill", -1f, 0f, 0f)]
    [InlineData("display fails", -1f, 1f, 1f)]
    public void AReviveVideoThatDoesNotPayLeavesThePlayerDeadAndTheCountdownRunsOut(string outcome, float closeEarly, float fill, float displayFailure)
    {
        using var f = new ScreensFixture(Ads(closeEarly, fill, displayFailure));
        f.Wait(0.5f);
        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        f.Kill();
        f.Wait(0.2f);
        // The result is not checked, since the cases need only share the ending: the countdown
        // resumes or continues until the lose screen appears.
        f.SecondChance.PressContinue();
        Assert.True(f.WaitUntil(() => Shown(f.Lose), 8f), outcome);
        Assert.True(f.Player.IsDead, outcome);
    }

    [Fact]
    public void TheReviveVideoOfTheLoseScreenRestartsTheLevelOnce()
    {
        using var f = new ScreensFixture(Ads());
        f.Wait(0.5f);
        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        f.Kill();
        f.SecondChance.PressNoThanks();
        Assert.True(f.Lose.PressRevive());
        Assert.True(f.WaitUntil(() => f.Journal.Count >= 2, 3f));
        // Waiting on after the second entry gives a repeated restart or report time to show up in
        // the journal.
        f.Wait(0.5f);
        Assert.Equal(new[] { "reload level", "report lose" }, f.Journal.Where(j => j != "load level"));
    }

    [Theory]
    [InlineData("no interstitial in this level", false, 1f, 0f)]
    [InlineData("interstitial shown", true, 1f, 0f)]
    [InlineData("interstitial without fill", true, 0f, 0f)]
    [InlineData("interstitial fails to show", true, 1f, 1f)]
    public void GivingUpRestartsTheChapterExactlyOnceWhateverTheAdDoes(string outcome, bool inters, float fill, float displayFailure)
    {
        using var f = new ScreensFixture(Ads(fill: fill, displayFailure: displayFailure), inters);
        f.Wait(0.5f);
        f.Manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        f.Kill();
        f.SecondChance.PressNoThanks();
        Assert.True(f.Lose.PressLoseProgress(), outcome);
        // The restart may already be under way or finished depending on the ad, so this wait is
        // not asserted. The second press that follows must add no further restart or report.
        f.WaitUntil(() => f.Lose.IsRestarting, 3f);
        f.Lose.PressLoseProgress();
        f.Wait(2f);
        Assert.Equal(new[] { "reload chapter", "report lose" }, f.Journal.ToArray());
    }

    [Fact]
    public void ClosingTheLevelLoadsTheNextOnceAfterThePanelHasClosed()
    {
        using var f = new ScreensFixture();
        f.Wait(0.3f);
        f.Loading.CloseLevel();
        // The repeated call must not queue a second load; the journal is still empty here because
        // loading waits for the panel to close.
        f.Loading.CloseLevel();
        Assert.Empty(f.Journal);
        Assert.True(f.Loading.GameObject.ActiveSelf);
        f.Wait(0.5f);
        Assert.Equal(new[] { "load level" }, f.Journal.ToArray());
    }
}
