/*
 * Plays Level_5_rose with the autopilot at the controls and checks that the game goes on to
 * Level_6_roof with one boss kill counted. Both tests read the global counters before loading the
 * level and compare differences afterwards, and both reset the shared input state before and after
 * the pilot's run. The second test steps in at the first hit on the boss's shield, kills the
 * player and breaks the shield together, then revives the player and lets the pilot finish.
 */
using Kirvane.Automation;
using Kirvane.Content.Tests.Startup;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Kirvane.Game.Campaign;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Enemies.Bosses;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

public sealed class BossLevelTests
{
    [Fact]
    public void ThePilotStripsTheBossCutsItApartWithStrokesAndTheCampaignMovesOnOnce()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        Autopilot.Install(f.Loop);
        var errors = Log.ErrorCount;
        var won = Counters.Get("game.levels_won");
        var bosses = Counters.Get("game.bosses_killed");
        var strokes = Counters.Get("game.boss_strokes");

        f.Loop.Scenes.LoadSceneNow("Level_5_rose");
        // A level that gets stuck ends at the limit of 8000 with false, so the test fails with the
        // state gathered below instead of hanging.
        var reached = f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Level_6_roof", 8000);
        var game = BossMiniGame.I;
        // Gathered before the input reset, which would spoil the pointer values it reports. The
        // null-conditional reads matter because the boss's objects may be gone once the next scene
        // is active.
        var where = $"scenes: {string.Join(", ", f.History)}; mini-game running {game?.IsRunning}, finished {game?.IsFinished}, " +
            $"strokes {game?.AcceptedStrokes}, shield {game?.CurrentBoss?.GetShield?.ShieldAmount}, boss {game?.CurrentBoss?.ConnectedEnemy?.State}, " +
            $"room {LevelBuilder.I?.GetCurrentRoom?.Name}, player at {Kirvane.Game.Player.Player.I?.Transform.Position}, dead {Kirvane.Game.Player.Player.I?.IsDead}";
        var view = Kirvane.Game.Frame.Views.Find<IBossMiniGameView>();
        var ui = f.Loop.GetSystem<Kirvane.Engine.UI.EventSystem>();
        where += $"; view {view != null}, detecter pressed {view?.GetSwipeDetecter?.isPressed}, ui press {ui?.Pointer.PointerPress?.Name}, over {ui?.Pointer.PointerCurrentRaycast?.Name}, pointer {InputState.PointerPosition} held {InputState.PointerHeld}";
        InputState.Reset();

        Assert.True(reached, where);
        Assert.Equal(bosses + 1, Counters.Get("game.bosses_killed"));
        Assert.True(Counters.Get("game.boss_strokes") - strokes >= 2);
        Assert.Equal(won + 1, Counters.Get("game.levels_won"));
        // Progress must stand at exactly stage 2, level 0: a win handled twice would move it past
        // that pair.
        Assert.Equal((2, 0), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void AShieldBrokenAsThePlayerFallsWaitsForTheSecondChanceAndTheLevelStillEnds()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        Autopilot.Install(f.Loop);
        var errors = Log.ErrorCount;
        var bosses = Counters.Get("game.bosses_killed");
        f.Loop.Scenes.LoadSceneNow("Level_5_rose");
        int? full = null;
        var hit = f.Host.RunUntil(
            () =>
            {
                if (BossMiniGame.I?.CurrentBoss?.GetShield is not { } shield)
                {
                    return false;
                }

                // The first amount seen becomes the reference, so that poll compares equal and
                // goes on. If it was 5, the first reading of 4 ends the run.
                full ??= shield.ShieldAmount;
                return shield.ShieldAmount < full;
            },
            8000);
        Assert.True(hit, "the pilot never hit the boss's shield");

        // The player's last hit and the blow that kills the player land in the same frame.
        var game = BossMiniGame.I!;
        var player = Kirvane.Game.Player.Player.I!;
        player.Die();
        game.CurrentBoss!.GetShield!.BreakShield();
        // Read after the death above, so the equality at the end means that no further death was
        // counted.
        var diedAt = Counters.Get("game.player_deaths");
        var startedWhileDead = false;
        for (var i = 0; i < 30; i++)
        {
            f.Host.Run(1);
            // Checked after each of the 30 frames and kept once true, so a mini-game that started
            // and stopped again is still caught.
            startedWhileDead |= game.IsRunning;
        }

        // The second chance is taken (before the pilot would answer the death screen itself).
        player.Respawn();
        var reached = f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Level_6_roof", 8000);
        InputState.Reset();

        Assert.False(startedWhileDead, "the mini-game took the screen from the death screen");
        Assert.True(reached, $"the level never ended: mini-game running {game.IsRunning}, finished {game.IsFinished}, player dead {player.IsDead}, scenes {string.Join(", ", f.History)}");
        Assert.Equal(bosses + 1, Counters.Get("game.bosses_killed"));
        Assert.Equal(diedAt, Counters.Get("game.player_deaths"));
        Assert.Equal(errors, Log.ErrorCount);
    }
}
