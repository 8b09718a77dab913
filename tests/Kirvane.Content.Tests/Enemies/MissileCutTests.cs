/*
 * Cuts a flying missile in two and follows the halves through their fade, to show that they go on
 * falling while they shrink and switch off only at the end. The constructor registers a bare scene
 * with a timer distributor and a distant floor; the test loads it, launches a copy of the missile
 * template, slices it and samples the halves at set times. Those times come from the missile's own
 * fadeDelay and fadeDuration, turned into frames at 60 per second.
 */
using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Physics;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;
using Xunit;

namespace Kirvane.Content.Tests.Enemies;

public sealed class MissileCutTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault(5);

    public MissileCutTests()
    {
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        InputState.Reset();
        _loop.Scenes.Register("MissileCut", _ =>
        {
            new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
            var floor = new SceneObject("Floor");
            // The floor lies about 22 units below the launch height of 2, which leaves the halves
            // room to fall without landing during the check.
            floor.Transform.Position = new Vector3(0, -20f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
        });
    }

    public void Dispose()
    {
        InputState.Reset();
        _loop.Dispose();
    }

    // A cut missile's halves fly apart and fall through their fade: they shrink on the move and only then switch off.
    [Fact]
    public void CutHalvesKeepFlyingWhileTheyShrink()
    {
        Assert.True(_loop.Scenes.LoadSceneNow("MissileCut"));
        var host = new HeadlessHost(_loop);
        var missile = SceneObject.Instantiate(BulletTemplates.Missile.GameObject).GetComponent<EnemyBullet>()!;
        missile.Transform.Position = new Vector3(0f, 2f, 0f);
        missile.Init();
        missile.Launch(Vector3.UnitZ);
        host.Run(2);
        var halves = new List<BaseSlicer>();
        // Subscribed before the slice, because the halves are handed over only through this event,
        // and it may come some frames after Slice returns.
        missile.Slicer!.OnAfterSlice += (neg, pos) =>
        {
            halves.Add(neg);
            halves.Add(pos);
        };
        var at = missile.Transform.Position;
        // A plane holds the points where normal · p + D = 0, so D = -at.X puts it through the
        // missile's centre: at x = 3, D is -3 and the cut lies at x = 3.
        Assert.True(missile.Slicer.Slice(new Plane(Vector3.UnitX, -at.X)));
        Assert.True(host.RunUntil(() => halves.Count == 2, 10), "the cut finished");

        // Into the shrink: past the fade delay, before the end of the fade.
        host.Run((int)((missile.fadeDelay + missile.fadeDuration * 0.3f) * 60f));
        foreach (var half in halves)
        {
            Assert.True(half.Transform.LocalScale.X < 0.99f, $"{half.Name} shrinks");
            var before = half.Transform.Position;
            // Six frames are a tenth of a second. The second half is measured after the first
            // one's six frames, so both samples must still fall inside the fade.
            host.Run(6);
            var moved = half.Transform.Position - before;
            Assert.True(moved.Y < -0.05f, $"{half.Name} hangs at {half.Transform.Position} while it shrinks (moved {moved})");
        }

        // A full fade length plus five frames, on top of the time already run, is sure to pass the
        // end of the fade.
        host.Run((int)(missile.fadeDuration * 60f) + 5);
        foreach (var half in halves)
        {
            Assert.False(half.GameObject.ActiveSelf, $"{half.Name} is off after its fade");
        }
    }
}
