using System.Numerics;
using Kirvane.Content.Arena;
using Kirvane.Content.Characters;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Physics;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;
using Xunit;

namespace Kirvane.Content.Tests.Arena;

/// <summary>
/// One arena dummy standing on a bare floor, built with its scene as the arena does (so the slicer's hooks are wired
/// before its first activation), and a helper that cuts it and waits for both pieces.
/// </summary>
public sealed class DummyOnFloor : IDisposable
{
    private readonly string _scene;

    public DummyOnFloor(string scene, int seed)
    {
        _scene = scene;
        Loop = EngineSetup.CreateDefault(seed);
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        InputState.Reset();
        Host = new HeadlessHost(Loop);
        Loop.Scenes.Register(scene, _ =>
        {
            new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.25f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
            SliceArena.Dummy(new Vector3(0.3f, 0f, 1f), 170f, CharacterKind.Swordsman, EnemyColorTheme.Red);
        });
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    /// <summary>Loads the scene and lets the dummy animate a few frames, so its pose is not the bind pose.</summary>
    public SceneObject Open()
    {
        Assert.True(Loop.Scenes.LoadSceneNow(_scene));
        var dummy = Loop.Scenes.Active.Find("Dummy Swordsman")!;
        Host.Run(3);
        return dummy;
    }

    /// <summary>Cuts the dummy by <paramref name="plane"/> and waits for the cut to finish: the negative piece, then the positive.</summary>
    public List<SceneObject> Cut(SceneObject dummy, Plane plane, string name)
    {
        var slicer = dummy.GetComponent<CharacterSlicer>()!;
        var pieces = new List<SceneObject>();
        slicer.OnSliceComplete += outcome =>
        {
            if (outcome.PositiveObject is { } positive)
            {
                pieces.Add(outcome.NegativeObject);
                pieces.Add(positive);
            }
        };
        Assert.True(slicer.Slice(plane), name);
        Assert.True(Host.RunUntil(() => pieces.Count == 2, 10), $"{name}: the cut finished");
        return pieces;
    }

    public void Dispose()
    {
        InputState.Reset();
        Loop.Dispose();
    }
}
