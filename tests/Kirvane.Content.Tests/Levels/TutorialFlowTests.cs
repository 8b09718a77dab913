/*
 * Lets the autopilot play from InitialScene to Level_1_rose and checks that the tutorial steps
 * were reported once each and in order. Progress is read only from the log: a listener on
 * Log.Written collects step names while the host runs frames.
 */
using Kirvane.Automation;
using Kirvane.Content.Tests.Startup;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

public sealed class TutorialFlowTests
{
    [Fact]
    public void ThePilotPlaysThroughTheTutorialsAndEveryStepIsReportedOnceInOrder()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        Autopilot.Install(f.Loop);
        var errors = Log.ErrorCount;

        var steps = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (message.StartsWith("tutorial: ", StringComparison.Ordinal) && message.EndsWith(" done", StringComparison.Ordinal))
            {
                // Cuts the 10 characters of "tutorial: " and the 5 of " done", so "tutorial:
                // 01_swipe_hint done" is kept as "01_swipe_hint".
                steps.Add(message[10..^5]);
            }
        }

        Log.Written += Listen;
        try
        {
            f.Loop.Scenes.LoadSceneNow("InitialScene");
            var reached = f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Level_1_rose", 6000);
            Assert.True(reached, $"scenes: {string.Join(", ", f.History)}");
        }
        finally
        {
            // Log and InputState are static and outlive the fixture, so the listener is removed
            // even when the run fails.
            Log.Written -= Listen;
            InputState.Reset();
        }

        Assert.Equal(new[] { "01_swipe_hint", "02_go_to_exit_hint", "03_barrel_slash_hint", "04_slash_bullet_hint", "05_ability_hint", "06_armor_slice_hint" }, steps);
        Assert.Equal(errors, Log.ErrorCount);
    }
}
