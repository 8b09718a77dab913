/*
 * Plays the slice arena without a window, from a fixed seed, and checks the chain from a held key
 * to settled debris. The constructor resets the static state the game shares (preferences, slice
 * data, input, counters) and registers the scene; the test then loads it, ticks the loop 900 times
 * and reads counters and scene objects. Dispose clears the input again, so that a held key does
 * not carry over into a later test.
 */
using Kirvane.Content.Arena;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;
using Xunit;

namespace Kirvane.Content.Tests.Arena;

public sealed class SliceArenaTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault(seed: 7);
    private readonly HeadlessHost _host;

    public SliceArenaTests()
    {
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        InputState.Reset();
        Counters.Reset();
        _host = new HeadlessHost(_loop);
        SliceArena.Register(_loop);
    }

    public void Dispose()
    {
        InputState.Reset();
        _loop.Dispose();
    }

    [Fact]
    public void WalkingThroughTheArenaCutsTargetsIntoPiecesThatComeToRest()
    {
        var errors = Log.ErrorCount;
        Assert.True(_loop.Scenes.LoadSceneNow(SliceArena.Name));
        // A cut leaves more slicers in the scene than it found, so this count is the baseline for
        // the comparison after the walk.
        var before = new List<BaseSlicer>();
        _loop.Scenes.Active.FindObjectsOfType(before);

        // Hold W for six seconds (the katana works on its own), then stand still while the debris settles.
        var walk = new InputFrame();
        walk.SetKey(Key.W, true);
        for (var i = 0; i < 900; i++)
        {
            // Input is fed before each tick: frames 0 to 359 hold W, the other 540 get the empty
            // default frame.
            InputState.Feed(i < 360 ? walk : default);
            _loop.Tick(_host.FrameDelta);
        }

        Assert.Equal(errors, Log.ErrorCount);
        Assert.True(Counters.Get("game.cuts") >= 2, $"cuts: {Counters.Get("game.cuts")}");
        Assert.True(Counters.Get("game.enemies_killed") >= 1);

        var after = new List<BaseSlicer>();
        _loop.Scenes.Active.FindObjectsOfType(after);
        Assert.True(after.Count > before.Count, $"{before.Count} slicers became {after.Count}");

        var player = Kirvane.Game.Player.Player.I!;
        Assert.True(player.Transform.Position.Z > 1f, $"the player walked to {player.Transform.Position}");

        // Every piece that was flung has come to rest (or been switched off) by now.
        var ragdolls = new List<RagdollObject>();
        _loop.Scenes.Active.FindObjectsOfType(ragdolls);
        Assert.All(ragdolls, r => Assert.False(r.IsActive, $"{r.Name} is still tumbling"));
    }
}
