/*
 * Loads the barrel chain scene, strikes only its first barrel and runs the game for 150 frames,
 * then checks that all twelve barrels exploded, the first enemy group died and the second group
 * lived.
 */
using System.Diagnostics;
using Kirvane.Content.Arena;
using Kirvane.Content.Tests.Startup;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Obstacles;
using Xunit;
using Xunit.Abstractions;

namespace Kirvane.Content.Tests.Levels;

public sealed class BarrelRoomTests(ITestOutputHelper output)
{
    [Fact]
    public void OneStrikeSetsOffTheWholeChainAndKillsEveryEnemyInReachAndNoneBeyond()
    {
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        var errors = Log.ErrorCount;
        Assert.True(f.Loop.Scenes.LoadSceneNow(BarrelRoom.ChainName));
        f.Host.Run(3);

        var room = f.Loop.Scenes.Active.FindObjectOfType<RoomsContainer>()!.GetCurrentRoom()!;
        var barrels = room.GetExplodingBarrels();
        Assert.Equal(12, barrels.Count);
        Assert.Equal(4, barrels.Select(b => b.GetType()).Distinct().Count());
        var near = room.EnemyGroups[0]!.AliveEnemies.ToArray();
        var far = room.EnemyGroups[1]!.AliveEnemies.ToArray();
        Assert.Equal(60, near.Length);
        // The counter is read before the strike so the later check compares a difference; blasts
        // counted earlier don't matter.
        var exploded = Counters.Get("game.barrels_exploded");

        var clock = Stopwatch.StartNew();
        // Invoking the slice check is the strike itself, even though it answers false. No other
        // barrel is struck, so the remaining eleven have to go off through the chain.
        Assert.False(barrels[0].baseSlicer!.OnValidateSlice.Invoke());
        f.Host.Run(150);
        output.WriteLine($"blast and 150 frames: {clock.ElapsedMilliseconds} ms");

        Assert.All(barrels, b => Assert.True(b.Exploded));
        Assert.Equal(exploded + 12, Counters.Get("game.barrels_exploded"));
        Assert.All(near, e => Assert.True(e.IsDead, $"{e.Name} at {e.Transform.Position} is alive"));
        Assert.All(far, e => Assert.False(e.IsDead));
        Assert.Equal(errors, Log.ErrorCount);
    }
}
