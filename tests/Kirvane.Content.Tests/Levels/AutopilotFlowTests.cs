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
}
