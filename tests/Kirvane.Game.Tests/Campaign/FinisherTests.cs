/*
 * Drives LevelFinisher with LevelChanger.SetNextLevel attached to its finished event, so a finish
 * shows up as a new campaign position, a counted win and later a scene change. Position and
 * counter change at once, while the scene change waits for finishDelay. The host steps 1/60 s per
 * frame, which lets the tests turn seconds into frame counts.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Timing;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Campaign;
using Kirvane.Game.Persistence.Enums;
using Xunit;

namespace Kirvane.Game.Tests.Campaign;

public sealed class FinisherTests
{
    private static LevelFinisher NewFinisher(float delay)
    {
        var finisher = new SceneObject("finisher").AddComponent<LevelFinisher>();
        finisher.finishDelay = delay;
        // The finisher only raises the event; this subscription is what moves the campaign on in
        // these tests.
        finisher.OnLevelFinished += LevelChanger.SetNextLevel;
        return finisher;
    }

    [Fact]
    public void TheFinishRunsOnceCountsOneWinAndAdvancesOneLevelBeforeTheDelay()
    {
        using var f = new CampaignFixture();
        var host = new HeadlessHost(f.Loop, 1f / 60f);
        f.SetPosition(1, 0);
        // The counter is shared by the whole process, so the test compares against its value
        // before the finish.
        var won = Counters.Get("game.levels_won");
        // One second is 60 frames: the first checks come after 2 frames, before the delay ends,
        // and the last ones after 62.
        var finisher = NewFinisher(1f);

        finisher.Finish();
        finisher.Finish();
        host.Run(2);
        finisher.Finish();

        Assert.Equal(1, LevelChanger.Progress.stage);
        Assert.Equal(1, LevelChanger.Progress.level);
        Assert.Equal(won + 1, Counters.Get("game.levels_won"));
        Assert.Equal("Fixture", f.Loop.Scenes.Active.Name);

        // The won level was marked for the trader, so the trader scene comes next.
        host.Run(60);
        Assert.Equal(nameof(LevelScene.Trader_Room), f.Loop.Scenes.Active.Name);
        Assert.Equal(1, LevelChanger.Progress.level);
    }

    /// <summary>
    /// With a WinScreen in the slot the level stays at 0, because nobody operates that screen here.
    /// A BlankScreen cannot continue the campaign, so the finisher advances it to 1, and the later
    /// Finish must not make it 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AfterTheBossTheCampaignMovesOnOnceWhateverHoldsTheRewardSlot(bool rewardScreen, int advanced)
    {
        using var f = new CampaignFixture();
        var host = new HeadlessHost(f.Loop, 1f / 60f);
        f.SetPosition(1, 0);
        var manager = new SceneObject("screens").AddComponent<Kirvane.Game.Ui.ScreenManager>();
        // Indexed by ScreenType; the slots left null stand for screens the scene does not have.
        var slots = new Kirvane.Game.Ui.Screen?[(int)Kirvane.Game.Ui.ScreenType.WithoutEnum];
        slots[(int)Kirvane.Game.Ui.ScreenType.BossReward] = rewardScreen
            ? new SceneObject("reward").AddComponent<Kirvane.Game.Ui.WinScreen>()
            : new SceneObject("reward").AddComponent<Kirvane.Game.Ui.BlankScreen>();
        manager.screens = slots;
        var finisher = NewFinisher(1f);

        finisher.ContinueAfterBossReward();
        host.Run(2);

        // A real reward screen continues the campaign itself: the finish platform must not advance it again.
        finisher.Finish();
        host.Run(2);
        Assert.True(finisher.IsFinished);
        Assert.Equal(advanced, LevelChanger.Progress.level);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(2f, 0.5f)]
    public void TheLevelClosesAfterTheDelayInGameTime(float delay, float timeScale)
    {
        using var f = new CampaignFixture();
        var host = new HeadlessHost(f.Loop, 1f / 60f);
        f.SetPosition(0, 0);
        var finisher = NewFinisher(delay);
        Time.TimeScale = timeScale;
        try
        {
            finisher.Finish();
            // At half speed a delay of 2 takes 4 real seconds: after about 228 frames (3.8 s) the
            // level is still open, and 24 frames later (4.2 s) it must have closed.
            var real = delay / timeScale;
            host.Run((int)((real - 0.2f) * 60f));
            Assert.Equal("Fixture", f.Loop.Scenes.Active.Name);
            host.Run(24);
            Assert.NotEqual("Fixture", f.Loop.Scenes.Active.Name);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails.
            Time.TimeScale = 1f;
        }
    }
}
