using Kirvane.Automation;
using Kirvane.Content.Tests.Startup;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Kirvane.Game.Campaign.Progress;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

public sealed class AutopilotFlowTests
{
    [Fact]
    public void FromEmptySavedDataThePilotWinsTheFirstLevelAndTheNextOneLoads()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        Autopilot.Install(f.Loop);
        var errors = Log.ErrorCount;
        var won = Counters.Get("game.levels_won");

        f.Loop.Scenes.LoadSceneNow("InitialScene");
        var reached = f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Tutorial_2", 6000);
        InputState.Reset();

        Assert.True(reached, $"scenes: {string.Join(", ", f.History)}");
        Assert.Equal(new[] { "InitialScene", "Tutorial_1", "Tutorial_2" }, f.History);
        Assert.Equal(won + 1, Counters.Get("game.levels_won"));
        Assert.Equal((0, 1), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
        Assert.Equal(errors, Log.ErrorCount);
    }

    // The same first level at the frame rates players have: from 30 to 240 frames a second the pilot clears
    // Tutorial_1 in about the same game time with the same kills (a door leaf once stayed shut in the physics
    // world above the fixed step's rate, and the pilot stood against it for good).
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void TheFirstLevelIsWonTheSameWayAtEveryFrameRate(int fps)
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true, frameDelta: 1f / fps);
        Autopilot.Install(f.Loop);
        var errors = Log.ErrorCount;
        var won = Counters.Get("game.levels_won");
        var kills = Counters.Get("game.enemies_killed");

        f.Loop.Scenes.LoadSceneNow("InitialScene");
        var reached = f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Tutorial_2", 40 * fps);
        var seconds = Kirvane.Engine.Timing.Time.TimeSinceStart;
        InputState.Reset();

        Assert.True(reached, $"at {fps} fps after {seconds:0.0} s: scenes {string.Join(", ", f.History)}");
        Assert.Equal(won + 1, Counters.Get("game.levels_won"));
        Assert.Equal(TutorialOneEnemies, Counters.Get("game.enemies_killed") - kills);
        Assert.Equal(errors, Log.ErrorCount);
    }

    private const long TutorialOneEnemies = 5;
}
