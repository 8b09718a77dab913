/*
 * Starts the game over a data directory with saved records and checks how the trader's offer
 * survives a restart, a re-roll, a pick and a damaged save. A test makes a directory, opens a
 * StartupFixture on it, stores the records that make the trader due, and only then opens
 * InitialScene, because start-up decides from those records. WaitForStoppedReels carries the run
 * to the point where the offer can be judged, and Ids reduces a state to its ability ids so that
 * two offers can be compared.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.AbilityChoosing;
using Xunit;

namespace Kirvane.Content.Tests.Startup;

/// <summary>The trader's room over real saved data: the offer and its phase survive a restart; bad saved offers are replaced.</summary>
public sealed class TraderTests
{
    /// <summary>Runs the trader scene until its screen shows and every reel rests; returns the screen.</summary>
    internal static AbilityChoosingScreen WaitForStoppedReels(StartupFixture f)
    {
        // One frame per pass, so the screen is returned in the first frame that qualifies; 900
        // frames are 15 s at 60 a second, after which the test fails rather than hangs.
        for (var i = 0; i < 900; i++)
        {
            f.Host.Run(1);
            var screen = ScreenManager.I?.FindScreen<AbilityChoosingScreen>();
            // A resting reel is not enough: its choose button must also accept a click, so that a
            // caller may press it at once.
            if (screen != null && screen.GameObject.ActiveInHierarchy && Array.TrueForAll(screen.slotMachines, m => !m.IsRolling && m.chooseButton!.CanClick))
            {
                return screen;
            }
        }

        throw new Xunit.Sdk.XunitException("the trader's reels never came to rest");
    }

    private static void SaveTraderDue()
    {
        // This position with the trader not yet passed is what sends start-up on to Trader_Room.
        PrefsSaver.Serialize(new ProgressData { stage = 1, level = 2 });
        PrefsSaver.Serialize(new GameStateData { IsTraderPassed = false });
    }

    private static AbilityId[] Ids(AbilityChoosingScreenState state) => Array.ConvertAll(state.SlotMachineStates, s => s.AbilityId);

    [Fact]
    public void QuittingAfterTheSpinBeforeAPickBringsBackTheSameOfferInTheSamePhase()
    {
        var dir = StartupFixture.NewDataDir();
        AbilityId[] offered;
        float glide;
        using (var f = new StartupFixture(dir))
        {
            SaveTraderDue();
            f.Open("InitialScene", 70);
            var screen = WaitForStoppedReels(f);
            Assert.Equal(AbilityRollingState.Rolled, screen.State.RollingState);
            // The ids go into an array of their own, which outlives the first fixture and its
            // screen.
            offered = Ids(screen.State);
            for (var i = 0; i < offered.Length; i++)
            {
                // Each machine rests on its slot's ability.
                Assert.Equal(offered[i], screen.slotMachines[i].CorrectAbility!.Id);
            }

            glide = TraderSceneBuilder.I!.cameraMovingTime + TraderSceneBuilder.I.uiDelay;
        }

        // The same directory but no SaveTraderDue: this run has only what the first one left on
        // disk.
        using (var f = new StartupFixture(dir))
        {
            f.Open("InitialScene", 70);
            Assert.Equal(new[] { "InitialScene", "Trader_Room" }, f.History);
            var builder = TraderSceneBuilder.I!;

            // Back at the room's end at once, and the screen opens after the glide's time without spinning.
            Assert.Equal(builder.cameraFinalPoint!.Transform.Position, builder.playerCamera!.Transform.Position);
            // Seconds become frames at 60 a second, rounded up, plus 3 to spare: 1.01 s gives 61 +
            // 3 = 64. WaitForStoppedReels would not do here, since it would sit through a spin
            // that must not happen.
            f.Host.Run((int)MathF.Ceiling(glide * 60f) + 3);
            var screen = ScreenManager.I!.FindScreen<AbilityChoosingScreen>()!;
            Assert.True(screen.GameObject.ActiveInHierarchy);
            Assert.Equal(AbilityRollingState.Rolled, screen.State.RollingState);
            Assert.Equal(offered, Ids(screen.State));
            foreach (var m in screen.slotMachines)
            {
                Assert.False(m.IsRolling);
                Assert.True(m.chooseButton!.GameObject.ActiveSelf);
            }

            // The re-roll is still there: nothing was taken.
            Assert.True(screen.rerollButton!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheReRollComesOnlyBeforeTheFirstPickAndThePickIsRemembered()
    {
        var dir = StartupFixture.NewDataDir();
        using var f = new StartupFixture(dir);
        SaveTraderDue();
        f.Open("InitialScene", 70);
        var screen = WaitForStoppedReels(f);
        screen.Reroll();
        Assert.Equal(AbilityRollingState.Rerolled, screen.State.RollingState);
        Assert.False(screen.rerollButton!.GameObject.ActiveSelf);
        // The re-roll spins the reels again, and the next pick needs a button that can be clicked.
        screen = WaitForStoppedReels(f);

        Assert.True(screen.slotMachines[1].chooseButton!.Press());
        Assert.Equal(AbilityRollingState.AnyObtained, screen.State.RollingState);
        var afterPick = Ids(screen.State);
        screen.Reroll();
        Assert.Equal(AbilityRollingState.AnyObtained, screen.State.RollingState);
        Assert.Equal(afterPick, Ids(screen.State));

        // The others can now be taken for an ad only; the pick is stored with the phase.
        Assert.False(screen.slotMachines[0].chooseButton!.GameObject.ActiveSelf);
        Assert.True(screen.slotMachines[0].adsButton!.GameObject.ActiveSelf);
        // Read back from storage while the scene still runs, so the pick must have been written
        // when it was made.
        var stored = PrefsSaver.Deserialize<AbilityChoosingScreenState>();
        Assert.True(stored.SlotMachineStates[1].IsAbilityObtained);
        Assert.Equal(AbilityRollingState.AnyObtained, stored.RollingState);
    }

    [Theory]
    [InlineData(99, AbilityRollingState.Rolled, "ability id 99 does not exist")]
    [InlineData(2, (AbilityRollingState)7, "7")]
    [InlineData(2, AbilityRollingState.Rolled, "2 slots for 3 machines")]
    public void ABadSavedOfferIsReportedOnceAndReplacedByAFreshOneAndTheRestIsKept(int id, AbilityRollingState phase, string reason)
    {
        var dir = StartupFixture.NewDataDir();
        using var f = new StartupFixture(dir);
        SaveTraderDue();
        PrefsSaver.Serialize(new MoneyData { money = 321 });
        // The reason text chooses the length: only "2 slots for 3 machines" contains "slots" and
        // gets two slots, while the other rows get the full three.
        var slots = reason.Contains("slots") ? 2 : 3;
        var bad = new AbilityChoosingScreenState { SlotMachineStates = new SlotMachineState[slots], RollingState = phase };
        // Only the first slot takes the id under test; the rest hold a known ability, so they add
        // no second cause for refusal.
        bad.SlotMachineStates[0] = new SlotMachineState { AbilityId = (AbilityId)id };
        for (var i = 1; i < slots; i++)
        {
            bad.SlotMachineStates[i] = new SlotMachineState { AbilityId = AbilityId.SpeedUp };
        }

        PrefsSaver.Serialize(bad);
        var lines = new List<(LogLevel Level, string Text)>();
        var sink = new LineSink(lines);
        // The sink must be in place before Open to catch the report, and it comes off in the
        // finally block because Log is shared by the whole process.
        Log.AddSink(sink);
        try
        {
            f.Open("InitialScene", 70);
            var screen = WaitForStoppedReels(f);
            var key = PrefsSaver.GetPrefsName<AbilityChoosingScreenState>();
            // One error in the whole run: a second report, or an unrelated error, fails here too.
            Assert.Single(lines, l => l.Level == LogLevel.Error);
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains(key));
            Assert.Equal(AbilityRollingState.Rolled, screen.State.RollingState);

            // A fresh offer from the authored patterns: never three of one special weapon, every slot a known ability.
            Assert.All(screen.slotMachines, m => Assert.NotNull(m.CorrectAbility));
            Assert.Contains(screen.State.SlotMachineStates, s => s.AbilityId != AbilityId.ShurikenWall);
            // Money and progress were stored beside the bad offer, so replacing the offer must
            // leave those records as they were.
            Assert.Equal(321, PrefsSaver.Deserialize<MoneyData>().money);
            Assert.Equal(2, PrefsSaver.Deserialize<ProgressData>().level);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private sealed class LineSink(List<(LogLevel, string)> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add((level, message));
    }
}
