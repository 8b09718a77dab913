/*
 * Checks when things happen in a scene's life: loading, hook order, persistence, deferred
 * destruction and coroutine steps. Scenes are registered as builder callbacks; LoadScene queues a
 * load until the end of the next Tick, while LoadSceneNow carries it out at once. Tests move time
 * only by calling Tick on their own loop, then read HookRecorder's static journal or the state of
 * a Counter component.
 */
using System.Collections;
using Kirvane.Engine.Core;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

public sealed class SceneLifecycleTests : IDisposable
{
    private readonly EngineLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void SceneLoadRunsAllAwakesThenEnablesThenStartsAndTakesEffectAtTheEndOfTheFrame()
    {
        HookRecorder.Journal.Clear();
        // The builder runs when the load takes effect, not on Register. Labels are set while
        // building, before hooks run, so each journal entry carries its object's name.
        _loop.Scenes.Register("A", _ =>
        {
            new SceneObject("a").AddComponent<HookRecorder>().Label = "a";
            var b = new SceneObject("b");
            b.AddComponent<HookRecorder>().Label = "b";
            b.CreateChild("c").AddComponent<HookRecorder>().Label = "c";
            Assert.Empty(HookRecorder.Journal); // nothing runs while the builder builds
        });
        Assert.True(_loop.Scenes.LoadScene("A"));
        Assert.Equal("Empty", _loop.Scenes.Active.Name);
        _loop.Tick(0.016f);
        Assert.Equal("A", _loop.Scenes.Active.Name);
        // Starts belong to the same tick as the load, but no Update is journaled, because the load
        // happens after that frame's updates.
        Assert.Equal(
            new[] { "a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "b.OnEnable", "c.OnEnable", "a.Start", "b.Start", "c.Start" },
            HookRecorder.Journal);
    }

    [Fact]
    public void PersistentObjectsSurviveALoadAndOthersAreDestroyed()
    {
        HookRecorder.Journal.Clear();
        SceneObject? kept = null, dropped = null;
        _loop.Scenes.Register("A", _ =>
        {
            kept = new SceneObject("kept");
            kept.AddComponent<HookRecorder>().Label = "kept";
            dropped = new SceneObject("dropped");
            dropped.AddComponent<HookRecorder>().Label = "dropped";
        });
        _loop.Scenes.Register("B", _ => { });
        _loop.Scenes.LoadSceneNow("A");
        _loop.Scenes.DontDestroyOnLoad(kept!);
        // Drops the entries from loading A, so the list checked below holds just what loading B
        // caused. The kept object must add nothing to it, not even a disable and enable.
        HookRecorder.Journal.Clear();
        _loop.Scenes.LoadSceneNow("B");

        Assert.True(SceneObject.Exists(kept));
        Assert.False(SceneObject.Exists(dropped));
        Assert.NotNull(dropped); // a destroyed object stays a valid reference
        Assert.True(dropped!.IsDestroyed);
        Assert.Equal(new[] { "dropped.OnDisable", "dropped.OnDestroy" }, HookRecorder.Journal);
        Assert.Equal(new[] { "A", "B" }, _loop.Scenes.History);
    }

    [Fact]
    public void UnknownSceneIsRefusedWithOneError()
    {
        // The error count is static and may already be above zero, so only the difference is
        // checked. The tick shows that the refused load was not queued and logs no second error.
        var before = Diagnostics.Log.ErrorCount;
        Assert.False(_loop.Scenes.LoadScene("Nowhere"));
        _loop.Tick(0.016f);
        Assert.Equal(before + 1, Diagnostics.Log.ErrorCount);
        Assert.Equal("Empty", _loop.Scenes.Active.Name);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var o = new SceneObject("o");
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed);
        _loop.Tick(0.016f);
        Assert.True(o.IsDestroyed);
        Assert.False(SceneObject.Exists(o));
    }

    /// <summary>
    /// Offers routines whose progress can be read from outside: Steps counts the rounds of Run and
    /// becomes 100 when Wait ends, and Log lists the steps of the nested routines.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Steps;

        public IEnumerator Run()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        public IEnumerator Wait(float seconds, bool realtime)
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            Steps = 100;
        }

        public readonly List<string> Log = new();

        public IEnumerator Outer()
        {
            Log.Add("outer");
            yield return Inner("a", 2);
            Log.Add("outer again");
            yield return Inner("b", 1);
            Log.Add("outer end");
        }

        private IEnumerator Inner(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Log.Add(name + i);
                // Only the first round yields a nested routine; later rounds yield null and wait
                // one frame.
                yield return i == 0 ? Deepest(name) : null;
            }
        }

        private IEnumerator Deepest(string name)
        {
            Log.Add(name + " deepest");
            yield return null;
        }
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirCallerAndHandBackInTheSameFrame()
    {
        var c = new SceneObject("o").AddComponent<Counter>();
        var co = c.StartCoroutine(c.Outer())!;
        var frames = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // The log is taken before each tick, so the first entry shows what StartCoroutine ran
            // at once. With one frame, Inner "b" ends as soon as its Deepest does, so the third
            // tick reaches "outer end" directly and the last entry is empty.
            frames.Add(string.Join(",", c.Log));
            c.Log.Clear();
            _loop.Tick(0.016f);
        }

        // A routine that ends hands back to the one that yielded it at once; a yielded wait holds the whole stack.
        Assert.Equal(["outer,a0,a deepest", "a1", "outer again,b0,b deepest", "outer end", ""], frames);
        Assert.True(co.IsDone);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    [InlineData("destroy")]
    public void CoroutinesStopWhenTheirOwnerGoesAway(string how)
    {
        var parent = new SceneObject("p");
        var o = parent.CreateChild("o");
        var c = o.AddComponent<Counter>();
        c.StartCoroutine(c.Run());
        _loop.Tick(0.016f);
        // One step ran inside StartCoroutine and one in the tick. The count must then stay at 2,
        // whether the owner was deactivated, lost its active parent or was destroyed.
        Assert.Equal(2, c.Steps);
        switch (how)
        {
            case "deactivate": o.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            default: SceneObject.DestroyImmediate(o); break;
        }

        _loop.Tick(0.016f);
        _loop.Tick(0.016f);
        Assert.Equal(2, c.Steps);
    }

    /// <summary>
    /// Each tick is 0.15 s of real time, or 0.015 s of game time at scale 0.1. Six ticks give 0.09
    /// s, short of 0.1, and the seventh gives 0.105. The realtime wait is over after one tick.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 7)] // scaled: 0.1 s of game time at scale 0.1 takes 1 s of real time
    [InlineData(true, 0.1f, 1)] // real time ignores the time scale
    public void ScaledAndRealtimeWaits(bool realtime, float seconds, int expectedFramesOf100ms)
    {
        Timing.Time.TimeScale = 0.1f;
        var c = new SceneObject("o").AddComponent<Counter>();
        c.StartCoroutine(c.Wait(seconds, realtime));
        var frames = 0;
        // The limit of 100 turns a wait that does not end into a failed assertion instead of a
        // hang.
        while (c.Steps != 100 && frames < 100)
        {
            _loop.Tick(0.15f);
            frames++;
        }

        Assert.Equal(expectedFramesOf100ms, frames);
        Timing.Time.TimeScale = 1f;
    }
    /// <summary>
    /// The history must hold the string given to Register, not the one passed to each load. Every
    /// load here passes a separate string with equal text, so the check is on references; equal
    /// text alone would prove nothing.
    /// </summary>
    [Fact]
    public void TheLoadHistoryKeepsNoTextOfItsOwnPerLoad()
    {
        const string registered = "Level";
        _loop.Scenes.Register(registered, _ => { });
        for (var i = 0; i < 3; i++)
        {
            _loop.Scenes.LoadSceneNow(new string(registered.AsSpan())); // a fresh text each time, as an enum's name is
        }

        Assert.Equal(3, _loop.Scenes.History.Count);
        Assert.All(_loop.Scenes.History, n => Assert.Same(registered, n));
    }
}
