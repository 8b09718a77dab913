/*
 * Builds the small running world that slicing tests share: an engine loop, a headless host that
 * steps it by a fixed time, and a scene holding the timer pool and a starter. A test creates the
 * fixture, asks for cubes, cuts them and runs frames until deferred work is done. Events of the
 * cubes are written to one journal in the order they fire, so a test can compare whole sequences.
 * Disposing the fixture ends the loop.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Tests.Slicing;

/// <summary>A live scene with the timer pool and a starter, and unit cubes that can be cut.</summary>
public sealed class SliceFixture : IDisposable
{
    /// <summary>
    /// The order matters: the new store must be in place before the collector reloads, or it would
    /// read the previous test's record, and the scene must be loaded before the timer pool it
    /// creates can be initialised.
    /// </summary>
    public SliceFixture(float frameDelta = 1f / 60f)
    {
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        Loop = EngineSetup.CreateDefault();
        Host = new HeadlessHost(Loop, frameDelta);
        Loop.Scenes.Register("slice", _ =>
        {
            new SceneObject("timers").AddComponent<TimerDistributor>();
            new SceneObject("starter").AddComponent<TestStarter>();
        });
        Loop.Scenes.LoadSceneNow("slice");
        TimerDistributor.I!.Init();
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Shared by every watched slicer, so entries of several cubes interleave in firing order.
    /// </summary>
    public List<string> Journal { get; } = new();

    /// <summary>
    /// Saved preferences and the collector are left as they are; the next fixture's constructor
    /// replaces them.
    /// </summary>
    public void Dispose() => Loop.Dispose();

    public static Mesh Cube(float size = 1f)
    {
        var h = size / 2f;
        // Eight corners shared by all six faces, back four first, then front four.
        var p = new Vector3[]
        {
            new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h),
            new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h),
        };
        // Two triangles per face, wound so that the cross product of their edges points outwards:
        // 0, 2, 1 gives -z for the back face.
        int[] t =
        [
            0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4,
            3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
        ];
        // The normals start as zeros, one per corner, and are filled in by the recalculation
        // below.
        var m = new Mesh("cube") { Vertices = p, Normals = new Vector3[8] };
        m.SetTriangles(t, 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A cube slicer whose events write to <see cref="Journal"/>; <paramref name="budget"/> null: no validator.</summary>
    public T Cube<T>(Vector3 position, int? budget = null, float delay = 1f, bool async = false) where T : BaseSlicer, new()
    {
        var o = new SceneObject("cube");
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>().Mesh = Cube();
        o.GetComponent<MeshRenderer>()!.Materials = [new Material(ShaderKind.Lit, "surface")];
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var slicer = o.AddComponent<T>();
        slicer.Asynchronous = async;
        if (budget is { } b)
        {
            var v = o.AddComponent<SliceValidator>();
            v.maxSliceCount = b;
            v.slicesDelay = delay;
            slicer.modificators.Add(v);
            // Initialised after its limits are set and it is listed on the slicer.
            v.Init(slicer);
        }

        // Watching starts here, so the journal handlers are subscribed before any the test adds to
        // the returned slicer.
        Watch(slicer);
        return slicer;
    }

    public void Watch(BaseSlicer s)
    {
        // Answers true, so this handler itself refuses no cut.
        s.OnValidateSlice += () =>
        {
            Journal.Add("validate");
            return true;
        };
        s.OnBeforeSlice += () => Journal.Add("before");
        s.OnBeforeSliceModifySlicer += _ => Journal.Add("modify");
        // A missed cut reaches this event and the next too, so the entry tells it apart.
        s.OnBeforeActivatingSlice += o => Journal.Add(o.Sliced ? "activating" : "activating (missed)");
        s.OnSliceComplete += o => Journal.Add(o.Sliced ? "complete" : "complete (missed)");
        s.OnAfterSlice += (_, _) => Journal.Add("after");
    }

    /// <summary>The world plane x = <paramref name="x"/>.</summary>
    public static Plane PlaneX(float x) => new(Vector3.UnitX, -x);

    /// <summary>
    /// Advances time by n times the frame delta given to the constructor.
    /// </summary>
    public void Frames(int n) => Host.Run(n);
}
