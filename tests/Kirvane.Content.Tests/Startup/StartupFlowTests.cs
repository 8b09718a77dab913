/*
 * Drives whole launches of the game through StartupFixture and checks which scenes follow, what is
 * saved and which singletons exist. Most tests write saved records, open a scene, run a number of
 * frames and compare the scene history. Frames stand for time at 1/60 s each, so the counts are
 * chosen around the first scene's one-second wait. A restart is played by disposing one fixture
 * and making another over the same folder.
 */
using Kirvane.Engine.Core;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Xunit;

namespace Kirvane.Content.Tests.Startup;

public sealed class StartupFlowTests
{
    /// <summary>
    /// The order matters, as it is compared with the first parameter of the technical events in the
    /// order they were sent.
    /// </summary>
    private static readonly string[] Steps =
    {
        "01_data_distributor", "02_timer_distributor", "03_level_changer", "04_initial_scene_builder", "05_analytics_manager", "07_ad_manager",
    };

    [Fact]
    public void TheFirstSceneReportsItsStepsInOrderThenLoadsTheSavedPositionOneSecondLater()
    {
        var dir = StartupFixture.NewDataDir();
        for (var run = 1; run <= 2; run++)
        {
            using var f = new StartupFixture(dir);
            if (run == 2)
            {
                // The records are written after the fixture has set the data folder and before the
                // first scene opens, which picks the next scene from them. Levels count from 0
                // within a stage: Level_6_roof is stage 2, level 0, so level 2 is Level_8_roof.
                PrefsSaver.Serialize(new ProgressData { stage = 2, level = 2 });
                PrefsSaver.Serialize(new GameStateData { IsTraderPassed = true });
            }

            // 50 frames are about 0.83 s, still short of the wait; the 20 below bring it to about
            // 1.17 s.
            f.Open("InitialScene", 50);
            Assert.Equal(new[] { "InitialScene" }, f.History); // not before one second has passed
            f.Host.Run(20);

            Assert.Equal(new[] { "InitialScene", run == 1 ? "Tutorial_1" : "Level_8_roof" }, f.History);
            var technical = f.Analytics.Events.Where(e => e.Name == "technical").ToArray();
            Assert.Equal(Steps, technical.Select(e => (string)e.Parameters[0].Value));
            // The second parameter tells a first launch from a later one, so it turns to false
            // once the folder has been used.
            Assert.All(technical, e => Assert.Equal(run == 1 ? "true" : "false", e.Parameters[1].Value));
            Assert.Equal(run, SavedPrefs.GetInt("AnalyticsData_RunCount"));
            Assert.False(SavedPrefs.HasKey("InitialSceneBuilder+SomeData")); // the probe does not remain
            Assert.True(SceneObject.Exists(Singleton<DataDistributor>.I?.GameObject)); // persistent
            Assert.Equal(1000, Engine.Tweens.TweenSystem.Current!.TweenCapacity);
        }

        // Both runs wrote the store to disk; a third opening of the store sees the second run's counter.
        Assert.Equal(2, Engine.Storage.KeyValueStore.Open(Path.Combine(dir, "prefs.kvs")).GetInt("AnalyticsData_RunCount"));
    }

    [Fact]
    public void ContinuingFromTheTraderLoadsTheNextLevelAndIsRemembered()
    {
        // The saved position is the level after a trader level (Level_2_rose), and the trader is not passed yet.
        var dir = StartupFixture.NewDataDir();
        using (var f = new StartupFixture(dir))
        {
            // Stage 1, level 2 is Level_3_rose, the scene expected after the trader's room.
            PrefsSaver.Serialize(new ProgressData { stage = 1, level = 2 });
            PrefsSaver.Serialize(new GameStateData { IsTraderPassed = false });
            f.Open("InitialScene", 70);
            Assert.Equal(new[] { "InitialScene", "Trader_Room" }, f.History);
            var trader = TraderTests.WaitForStoppedReels(f);
            // A choice at one of the machines comes before the continue button is pressed.
            Assert.True(trader.slotMachines[0].chooseButton!.Press());
            f.Host.Run(30); // the continue button pops in before it takes a press
            Assert.True(trader.continueButton!.Press());
            f.Host.Run(150);
            Assert.Equal(new[] { "InitialScene", "Trader_Room", "Level_3_rose" }, f.History);
            // The flag is read while the first fixture is still alive; the second one below shows
            // that it also survives a restart.
            Assert.True(PrefsSaver.Deserialize<GameStateData>().IsTraderPassed);
        }

        // A restart does not send the player back through the trader's room.
        using (var f = new StartupFixture(dir))
        {
            f.Open("InitialScene", 70);
            Assert.Equal(new[] { "InitialScene", "Level_3_rose" }, f.History);
        }
    }

    [Fact]
    public void ALevelOpenedOnItsOwnRecordsItselfAndComesBackThroughTheFirstScene()
    {
        using var f = new StartupFixture(StartupFixture.NewDataDir());
        // 90 frames are 1.5 s, enough for the level to hand over to the first scene, for the
        // one-second wait and for the way back.
        f.Open("Level_6_roof", 90);
        Assert.Equal(new[] { "Level_6_roof", "InitialScene", "Level_6_roof" }, f.History);
        var saved = PrefsSaver.Deserialize<ProgressData>();
        Assert.Equal((2, 0), (saved.stage, saved.level));
        // The level's own singletons again, once each: nothing left over from the first visit.
        var roots = Singleton<StarterBehaviour>.I!.GameObject.Scene!.RootObjects.Select(static o => o.Name).ToArray();
        Assert.Equal(1, roots.Count(static n => n == "Starter"));
        Assert.Equal(1, roots.Count(static n => n == "MoneyDistributor"));
        Assert.Equal(1, roots.Count(static n => n == "LevelBuilder"));
    }

    [Fact]
    public void ASceneWithALevelStarterThatIsNoLevelPlaysAsItIs()
    {
        // The callback runs in the fixture's constructor, after the game is installed, so the
        // scene is known before Open asks for it.
        using var f = new StartupFixture(StartupFixture.NewDataDir(), loop => loop.Scenes.Register("Showcase", _ =>
        {
            new SceneObject("Starter").AddComponent<Starter>();
            new SceneObject("Timers").AddComponent<Kirvane.Game.Frame.Timers.TimerDistributor>();
        }));
        f.Open("Showcase", 90);
        Assert.Equal(new[] { "Showcase" }, f.History);
        Assert.NotNull(Kirvane.Game.Frame.Timers.TimerDistributor.I?.Handler); // the level's singletons were initialised
        Assert.Equal(2, Singleton<StarterBehaviour>.I!.TickableCount); // the timer pool and one analytics holder
    }

    [Fact]
    public void ResetStartsFromEmptySavedData()
    {
        var dir = StartupFixture.NewDataDir();
        // The block disposes the first run before the second opens the same folder. That run
        // leaves a run count behind, so the missing key below shows that reset cleared it.
        using (var f = new StartupFixture(dir))
        {
            f.Open("InitialScene", 70);
        }

        using var again = new StartupFixture(dir, reset: true);
        Assert.False(SavedPrefs.HasKey("AnalyticsData_RunCount"));
    }
}
