/*
 * Pins the start-up and per-frame step order of the level, trader, initial and arena scenes, then
 * checks how a StartupOrder and a single StartupStep behave when run. The order tests turn step
 * lists into names through the Names overloads and compare them as sequences, so they run no step
 * and notice only names and positions. The last two tests do run steps: one through delegates that
 * write to a journal, the other against a singleton inside a FrameFixture.
 */
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Campaign;

public sealed class StartupOrderTests
{
    [Fact]
    public void EachSceneKindStartsInItsOneOrder()
    {
        // The sequences are compared element by element, so moving, renaming, adding or removing a
        // step fails here; a deliberate change of order has to be made in this list as well.
        Assert.Equal(
            new[]
            {
                "DataDistributor", "TimerDistributor", "LevelChanger", "ScreenManager", "MoneyDistributor", "AbilitiesDistributor",
                "SpecialWeaponDistributor", "Player", "EnemyDeathAnimator",
                "EnemyManager", "EnemyBulletHandler", "LevelBuilder", "PlayerCamera", "TestPlayerController", "BossMiniGame",
            },
            Names(StartupOrders.Level.InitSteps));
        Assert.Equal(new[] { "FocusPointsDistributor", "TestPlayerController" }, Names(StartupOrders.Level.Ticks));
        Assert.Equal(new[] { "PlayerCamera", "EnemyManager", "Player" }, Names(StartupOrders.Level.LateTicks));
        Assert.Empty(StartupOrders.Level.FixedTicks);

        Assert.Equal(
            new[] { "TimerDistributor", "MoneyDistributor", "AbilitiesDistributor", "ScreenManager", "LevelChanger", "TraderSceneBuilder" },
            Names(StartupOrders.Trader.InitSteps));
        Assert.Equal(
            new[] { "DataDistributor", "TimerDistributor", "LevelChanger", "InitialSceneBuilder", "AnalyticsManager", "AdManager" },
            Names(StartupOrders.Initial.InitSteps));
    }

    [Fact]
    public void ArenasTakeTheLevelOrderWithoutItsSavedDataSteps()
    {
        // Built from the level order instead of a literal list, so a new level step is expected in
        // the arenas too unless its TouchesSavedData is set.
        var expected = new List<string>();
        foreach (var step in StartupOrders.Level.InitSteps)
        {
            // The proving arenas leave saved data alone: money and ability counts included.
            if (!step.TouchesSavedData)
            {
                expected.Add(step.Name);
            }
        }

        Assert.Equal(expected, Names(StartupOrders.Arena.InitSteps));
        Assert.Equal(Names(StartupOrders.Level.Ticks), Names(StartupOrders.Arena.Ticks));
        Assert.Equal(Names(StartupOrders.Level.LateTicks), Names(StartupOrders.Arena.LateTicks));
    }

    [Fact]
    public void AStepThatSaysStopEndsTheStartUpThereAndLaterStepsAreAppendedInOrder()
    {
        var journal = new List<string>();
        var order = new StartupOrder("Test",
        [
            StartupStep.Do("a", () => journal.Add("a")),
            new StartupStep("stop", () =>
            {
                journal.Add("stop");
                return false;
            }),
            StartupStep.Do("never", () => journal.Add("never")),
        ]).Then("More", StartupStep.Do("more", () => journal.Add("more")));

        // The second step returns false, which RunInit passes on, so neither the rest of the list
        // nor the appended "more" runs. They still belong to the order: InitSteps has four names
        // while the journal has two.
        Assert.False(order.RunInit());
        Assert.Equal(new[] { "a", "stop" }, journal);
        Assert.Equal(new[] { "a", "stop", "never", "more" }, Names(order.InitSteps));
    }

    [Fact]
    public void AMissingSingletonIsSkippedSilentlyUnlessTheSceneKindRequiresIt()
    {
        using var f = new Frame.FrameFixture();
        // ErrorCount is a running total, so the checks compare with this starting value. Both runs
        // return true, meaning an absent singleton does not stop the start-up; being required only
        // adds a logged error.
        var errors = Kirvane.Engine.Diagnostics.Log.ErrorCount;
        Assert.True(StartupStep.Init<Frame.CountingSingleton>().Run());
        Assert.Equal(errors, Kirvane.Engine.Diagnostics.Log.ErrorCount);
        Assert.True(StartupStep.Init<Frame.CountingSingleton>(required: true).Run());
        Assert.True(Kirvane.Engine.Diagnostics.Log.ErrorCount > errors);

        // With the component present, the same kind of step finds it and calls its Init, once per
        // run.
        var single = new Kirvane.Engine.Core.SceneObject("single").AddComponent<Frame.CountingSingleton>();
        StartupStep.Init<Frame.CountingSingleton>().Run();
        Assert.Equal(1, single.InitCalls);
    }

    private static string[] Names(IReadOnlyList<StartupStep> steps)
    {
        var names = new string[steps.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = steps[i].Name;
        }

        return names;
    }

    private static string[] Names(IReadOnlyList<TickStep> steps)
    {
        var names = new string[steps.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = steps[i].Name;
        }

        return names;
    }
}
