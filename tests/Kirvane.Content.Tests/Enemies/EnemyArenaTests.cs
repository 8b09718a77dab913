/*
 * Runs the enemy arena without a window, once with a player who stands still and once with one who
 * walks through fighting. The constructor resets the shared static state, registers the scene and
 * loads it, so each test begins with a live player and fresh counters. Run then feeds one fixed
 * input for a stretch of game time, after which the tests read the counters, the player and the
 * enemy groups.
 */
using Kirvane.Content.Arena;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Game.Enemies;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;
using Xunit;
using Xunit.Abstractions;

namespace Kirvane.Content.Tests.Enemies;

public sealed class EnemyArenaTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault(seed: 11);
    private readonly HeadlessHost _host;
    private readonly ITestOutputHelper _out;

    public EnemyArenaTests(ITestOutputHelper output)
    {
        _out = output;
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        InputState.Reset();
        Counters.Reset();
        _host = new HeadlessHost(_loop);
        EnemyArena.Register(_loop);
        Assert.True(_loop.Scenes.LoadSceneNow(EnemyArena.Name));
    }

    public void Dispose()
    {
        InputState.Reset();
        _loop.Dispose();
    }

    /// <summary>
    /// Looked up on each use through the static instance, which is there because the constructor
    /// has already loaded the scene.
    /// </summary>
    private Kirvane.Game.Player.Player Player => Kirvane.Game.Player.Player.I!;

    private List<EnemyGroup> Groups()
    {
        var groups = new List<EnemyGroup>();
        // Inactive groups are included so that a group that is switched off cannot slip past the
        // check that all are cleared.
        _loop.Scenes.Active.FindObjectsOfType(groups, includeInactive: true);
        return groups;
    }

    private void Run(float seconds, InputFrame input)
    {
        // The cast drops a part frame: a time worth 2.5 frames runs 2.
        var frames = (int)(seconds / _host.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            InputState.Feed(input);
            _loop.Tick(_host.FrameDelta);
        }
    }

    [Fact]
    public void EnemiesReachAndHurtAStandingPlayerWhoDoesNotFightBack()
    {
        var errors = Log.ErrorCount;
        // With the weapon off nothing cuts the attackers, so the health lost below comes from an
        // undisturbed assault.
        Player.MainWeapon!.Activated = false;
        var health = Player.CurrentAttributes.Health;
        Run(8f, default);

        Assert.Equal(errors, Log.ErrorCount);
        Assert.True(Counters.Get("game.enemy_hits") > 0, "no blow or missile landed");
        Assert.True(Player.CurrentAttributes.Health < health || Player.IsDead);
        var first = Groups().Find(g => g.Name == "Group A")!;
        foreach (var e in first.AliveEnemies)
        {
            // Only melee enemies have to close in; others in the group may stay at a distance.
            if (e is MeleeEnemy)
            {
                var d = System.Numerics.Vector3.Distance(e.Transform.Position, Player.Transform.Position);
                Assert.True(d < 2.5f, $"{e.Name} stands {d} m from the player");
            }
        }
    }

    [Fact]
    public void APlayerWalkingThroughWithTheKatanaClearsTheArena()
    {
        var errors = Log.ErrorCount;
        var walk = new InputFrame();
        walk.SetKey(Key.W, true);
        Run(40f, walk);

        foreach (var g in Groups())
        {
            // Survivors are listed before the assertions, so a failing run shows who was left, in
            // what state and where.
            foreach (var e in g.AliveEnemies)
            {
                _out.WriteLine($"{g.Name}: {e.Name} {e.State} at {e.Transform.Position}");
            }
        }

        _out.WriteLine($"player at {Player.Transform.Position}, health {Player.CurrentAttributes.Health}, dead {Player.IsDead}, kills {Counters.Get("game.enemies_killed")}");
        Assert.Equal(errors, Log.ErrorCount);
        Assert.All(Groups(), g => Assert.True(g.IsCleared, $"{g.Name} keeps {g.AliveEnemies.Count} enemies"));
        // The count is exact, so a kill counted twice fails just as a missed one does.
        Assert.Equal(11, Counters.Get("game.enemies_killed"));
    }
}
