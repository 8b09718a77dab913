/*
 * Checks when and where awaited waits resume: the frame, the phase and the thread, and what
 * becomes of them on cancellation, failure, a dead tween, a destroyed owner or a replaced scene.
 * The constructor places a probe ahead of the loop's other systems, and Resume reads it straight
 * after an await, so a test can name the phase its continuation ran in. Tests start a wait, tick
 * the loop by hand and read the task only once it has ended. Nothing may block on an unfinished
 * task, because the test thread is also the one that drives the frames.
 */
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tests.Tweens;
using Kirvane.Engine.TimeControl;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Xunit;

namespace Kirvane.Engine.Tests.Async;

public sealed class AsyncTests : TweenFixture
{
    /// <summary>Frame count at which an awaited wait resumed, and the phase it resumed in.</summary>
    private sealed class Probe : IEngineSystem
    {
        public FramePhase Phase;

        public void OnPhase(FramePhase phase) => Phase = phase;
    }

    private readonly Probe _probe = new();

    public AsyncTests()
    {
        // The probe must see each phase before the async system resumes anything in it.
        var systems = new List<IEngineSystem>(Loop.Systems);
        // Systems are removed by walking the copy, since the loop's own collection changes
        // meanwhile.
        foreach (var s in systems)
        {
            Loop.RemoveSystem(s);
        }

        Loop.AddSystem(_probe);
        // Added back in their former order, so that only the probe's place in front is new.
        foreach (var s in systems)
        {
            Loop.AddSystem(s);
        }
    }

    /// <summary>
    /// The test runner puts its own synchronisation context on the test thread; the game's main thread has the
    /// engine's, so install it for tests that depend on it.
    /// </summary>
    private static void OnMainThreadContext(Action body)
    {
        // The runner's context is put back even when the body fails, because the runner goes on
        // using this thread.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(AsyncSystem.Current!.Context);
        try
        {
            body();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs up to the wait on the caller's stack, so the wait begins in the caller's frame; the
    /// values are taken in the continuation before anything else can advance the loop.
    /// </summary>
    private async Task<(long Frame, FramePhase Phase, bool Main)> Resume(Func<ValueTask> wait)
    {
        await wait();
        return (Time.FrameCount, _probe.Phase, Loop.IsMainThread);
    }

    [Theory]
    [InlineData("scaled", 20)] // 1 s of game time at time scale 0.5 = 2 s = 20 frames
    [InlineData("unscaled", 10)]
    [InlineData("local", 40)] // and a local clock of 0.5 on top
    [InlineData("globalClock", 80)] // a global clock at 0.25 instead
    [InlineData("frames", 3)]
    [InlineData("nextFrame", 1)]
    public void WaitsResumeOnTheMainThreadInTheAsyncPhaseAfterTheRightTime(string kind, int frames)
    {
        // The scales multiply. At 0.1 s a frame, one second on the enemy's clock takes 1 / (0.5 ×
        // 0.5) = 4 s or 40 frames, and on the "game" clock 1 / (0.5 × 0.25) = 8 s or 80 frames.
        // The unscaled wait ignores them all and takes 10.
        Time.TimeScale = 0.5f;
        var owner = new SceneObject("enemy");
        owner.AddComponent<LocalClock>().TimeScale = 0.5f;
        Clocks.Get("game").TimeScale = 0.25f;
        Loop.Tick(0.1f); // begin mid-run, as game code does
        var begin = Time.FrameCount;
        var task = Resume(kind switch
        {
            "scaled" => () => Await.Seconds(1f),
            "unscaled" => () => Await.SecondsUnscaled(1f),
            "local" => () => Await.Seconds(1f, default, owner),
            "globalClock" => () => Await.Seconds(1f, Clocks.Get("game")),
            "frames" => () => Await.Frames(3),
            _ => () => Await.NextFrame(),
        });
        // The limit of 100 frames leaves room for the longest case, which takes 80.
        Assert.True(Host.RunUntil(() => task.IsCompleted, 100));
        var (frame, phase, main) = Finished(task);
        Assert.Equal(frames, frame - begin);
        Assert.Equal(FramePhase.Async, phase);
        Assert.True(main);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        Loop.Tick(0.1f);
        var begin = Time.FrameCount;
        var task = Resume(() => Await.EndOfFrame());
        Loop.Tick(0.1f);
        Assert.True(task.IsCompleted);
        // The wait began between two ticks, so the first end of frame it can meet is that of the
        // next tick.
        Assert.Equal((begin + 1, FramePhase.EndOfFrame, true), Finished(task));
    }

    [Fact]
    public void UntilResumesInTheFrameTheConditionHolds()
    {
        var open = false;
        var task = Resume(() => Await.Until(() => open));
        Tick(3);
        Assert.False(task.IsCompleted);
        open = true;
        // The condition changes between ticks, so the very next frame is the first that can see
        // it.
        var expected = Time.FrameCount + 1;
        Tick();
        Assert.Equal(expected, Finished(task).Frame);
        Assert.True(Await.Until(() => true).IsCompletedSuccessfully); // already true: no frame lost
    }

    [Fact]
    public void AwaitedWorkerTasksResumeOnTheMainThread()
    {
        async Task<string> Body()
        {
            // The await captures the engine's context installed by OnMainThreadContext; without it
            // the rest of the method could continue on another thread.
            await Task.Run(() => Thread.Sleep(5));
            return $"{Loop.IsMainThread} {_probe.Phase}";
        }

        OnMainThreadContext(() =>
        {
            var task = Body();
            // Headless frames are far faster than the worker's sleep: give real time between them.
            Assert.True(Host.RunUntil(() => task.IsCompleted || !SleepBriefly(), 2000));
            Assert.Equal("True Async", Finished(task));
        });
    }

    /// <summary>The result of a task the test has already driven to completion.</summary>
    private static T Finished<T>(Task<T> task)
    {
        // Checked first because GetResult would block on an unfinished task, and no frame would
        // then run to finish it.
        Assert.True(task.IsCompletedSuccessfully, "the task should have finished by now");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Returns true so that its negation adds nothing to the RunUntil condition it is used in; it
    /// is there for the millisecond it costs per check.
    /// </summary>
    private static bool SleepBriefly()
    {
        Thread.Sleep(1);
        return true;
    }

    [Fact]
    public void CancellationIsQuietAndFailuresAreLoggedOnce()
    {
        using var cts = new CancellationTokenSource();
        var reachedEnd = false;
        var cancelled = FrameTasks.Run(
            async ct =>
            {
                await Await.Seconds(10f, ct);
                reachedEnd = true;
            },
            cts.Token,
            "door");
        var failing = FrameTasks.Run(
            async ct =>
            {
                await Await.NextFrame(ct);
                throw new InvalidOperationException("barrel exploded twice");
            },
            default,
            "barrel");
        // Two ticks let the barrel fail on its first frame while the door is still far from its 10
        // s.
        Tick(2);
        cts.Cancel();
        Tick(2);
        Assert.True(cancelled.IsCanceled);
        Assert.False(reachedEnd);
        Assert.True(failing.IsFaulted);
        // The single error belongs to the barrel, so the cancelled door has logged nothing.
        Assert.Single(Logs.Errors);
        Assert.Contains("barrel exploded twice", Logs.Errors[0]);
        // The name passed to Run opens the message, which tells a reader of the log which task
        // failed.
        Assert.StartsWith("barrel", Logs.Errors[0]);

        Assert.True(Await.NextFrame(cts.Token).IsCanceled); // an already cancelled token never waits
    }

    [Fact]
    public void AFailedTaskNobodyObservesIsLoggedWhenCollected()
    {
        StartAndDrop();
        Tick(2);
        // An unobserved failure is reported when the task's finalizer runs, so a collection has to
        // find the task dead and the finalizers have to finish before the log is read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Single(Logs.Errors, e => e.Contains("nobody awaited"));
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the test's own frame and keeps
    /// it from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void StartAndDrop()
    {
        static async Task Orphan()
        {
            await Await.NextFrame();
            throw new InvalidOperationException("nobody awaited this");
        }

        _ = Orphan();
    }

    [Fact]
    public void AsyncVoidFailureIsLoggedNotThrown()
    {
        // An async void method has no task to carry its failure, so the exception goes to the
        // synchronisation context that was current at the call. That is why the engine's context
        // must be installed first.
        async void Fire()
        {
            await Await.NextFrame();
            throw new InvalidOperationException("handler broke");
        }

        OnMainThreadContext(() =>
        {
            Fire();
            Tick(3);
        });
        Assert.Single(Logs.Errors, e => e.Contains("handler broke"));
    }

    [Fact]
    public void SignalsHandTheirValueToEveryPendingWait()
    {
        var signal = new FrameSignal<string>();
        using var cts = new CancellationTokenSource();
        var first = signal.WaitAsync().AsTask();
        var second = signal.WaitAsync().AsTask();
        var cancelled = signal.WaitAsync(cts.Token).AsTask();
        Tick();
        cts.Cancel();
        Tick();
        Assert.True(cancelled.IsCanceled);
        // The cancelled wait has left the signal's list, and the two others are still pending.
        Assert.Equal(2, signal.WaitingCount);

        signal.Raise("player"); // e.g. from a trigger callback in the physics step
        Assert.False(first.IsCompleted); // resumes in the async phase, not inside Raise
        Tick();
        Assert.Equal("player", Finished(first));
        Assert.Equal("player", Finished(second));

        var late = signal.WaitAsync().AsTask();
        Tick();
        Assert.False(late.IsCompleted); // a raise before the wait does not count
    }

    [Fact]
    public void TweenWaitsResumeWhenTheTweenEndsOrDies()
    {
        var o = new SceneObject("coin");
        var tween = o.Transform.ScaleTo(2f, 0.5f);
        var done = Await.Tween(tween).AsTask();
        // Four ticks leave the half-second tween running; three more take it past its end.
        Tick(4);
        Assert.False(done.IsCompleted);
        Tick(3);
        Assert.True(done.IsCompletedSuccessfully);

        async Task<bool> AwaitSequence(SequenceHandle seq)
        {
            await seq;
            // Read right after the await, so false shows that the sequence was already finished
            // when the wait resumed.
            return seq.IsActive;
        }

        var sequence = AwaitSequence(Tweening.Sequence().AppendInterval(0.2f));
        Tick(3);
        Assert.False(Finished(sequence));

        var killed = o.Transform.ScaleTo(1f, 5f);
        var afterKill = Await.Tween(killed).AsTask();
        Tick();
        // A killed tween never reaches its end, yet the wait completes normally instead of being
        // cancelled, so code after it still runs.
        killed.Kill();
        Tick();
        Assert.True(afterKill.IsCompletedSuccessfully);
    }

    [Fact]
    public void ADestroyedClockOwnerCancelsItsDelay()
    {
        var owner = new SceneObject("enemy");
        var task = Await.Seconds(5f, default, owner).AsTask();
        Tick();
        // The delay is measured on the owner's clock and cannot run out without it, so it ends as
        // cancelled, with no error logged.
        SceneObject.Destroy(owner);
        Tick(2);
        Assert.True(task.IsCanceled);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void SceneTokenStopsALevelsSequencesWhenTheSceneIsReplaced()
    {
        Loop.Scenes.Register("Level", _ => new SceneObject("door"));
        Loop.Scenes.Register("Next", _ => { });
        Loop.Scenes.LoadSceneNow("Level");
        var finished = false;
        // The token is read here, while Level is the active scene, and so stays tied to that scene
        // after the change.
        var task = FrameTasks.Run(
            async ct =>
            {
                await Await.Seconds(5f, ct);
                finished = true;
            },
            Await.SceneToken);
        Tick(2);
        // Unlike LoadSceneNow, this load is carried out by the ticks that follow.
        Loop.Scenes.LoadScene("Next");
        Tick(2);
        Assert.True(task.IsCanceled);
        Assert.False(finished);
        Assert.Empty(Logs.Errors);
        Assert.False(Await.SceneToken.IsCancellationRequested); // the new scene has its own
    }
}
