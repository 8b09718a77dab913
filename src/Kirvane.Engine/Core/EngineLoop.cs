using System.Diagnostics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Core;

/// <summary>
/// The engine: scenes, engine systems and the frame loop. One frame (<see cref="Tick"/>) runs, in order:
/// input and UI pointer events → fixed physics steps (0.02 s of scaled time each, at most
/// <see cref="MaxFixedStepsPerFrame"/>) with their callbacks → pending Starts and Update (scene starter ticks) →
/// coroutines and async continuations → animation (with animation events) and navigation → tweens →
/// LateUpdate (late ticks) → end-of-frame work → deferred destroys, waiting for this frame's worker jobs in
/// fixed-delta runs, scene loads → drawing. Exceptions thrown inside any callback are logged with their stack and
/// the frame goes on.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private static readonly Action<Behaviour> CallUpdate = static b => b.Update();
    private static readonly Action<Behaviour> CallLateUpdate = static b => b.LateUpdate();
    private static readonly Action<Behaviour> CallFixedUpdate = static b => b.FixedUpdate();
    private static readonly Action<IEngineSystem, Scene> CallSceneCreated = static (sys, s) => sys.OnSceneCreated(s);
    private static readonly Action<IEngineSystem, Scene> CallSceneLoaded = static (sys, s) => sys.OnSceneLoaded(s);
    private static readonly Action<IEngineSystem, Scene> CallSceneUnloading = static (sys, s) => sys.OnSceneUnloading(s);

    private readonly List<IEngineSystem> _systems = new();
    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _lateUpdates = new();
    private readonly BehaviourList _fixedUpdates = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startsRunning = new();
    private readonly List<SceneObject> _pendingDestroys = new();
    private readonly List<(SceneObject Obj, float At)> _delayedDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    private readonly List<Component> _destroyingComponents = new();
    private readonly List<SceneObject> _destroyingObjects = new();
    private readonly List<Task> _workerJobs = new();
    private readonly object _jobsGate = new();
    private float _accumulator;
    private bool _disposed;

    public EngineLoop()
    {
        if (Current != null && !Current._disposed)
        {
            Log.Warning("a new EngineLoop replaces the running one");
        }

        Current = this;
        Time.Reset();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner();
        MainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The running engine (one per process at a time).</summary>
    public static EngineLoop? Current { get; private set; }

    public SceneManager Scenes { get; }

    public CoroutineRunner Coroutines { get; }

    public int MainThread { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThread;

    /// <summary>
    /// Set for runs with a fixed frame delta (headless, tests, <c>--fixed-dt</c>): the loop then waits at the end
    /// of each frame for the worker jobs started in it, so threaded work completes as it would at real speed.
    /// </summary>
    public bool FixedDeltaMode { get; set; }

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool ApplicationPaused { get; private set; }

    /// <summary>
    /// The pause menu's stop: while set, a frame runs only the input phase (UI events, systems that read keys)
    /// and the draw phase; no behaviour, fixed step, coroutine, animation, tween or timer advances, and scaled and
    /// unscaled time stand still. <see cref="Time.RealDeltaTime"/> still moves (the audio mix).
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Holds game time (a full-screen advertisement): scaled time and physics stand still, while unscaled work
    /// (the advertisement itself, UI motion on real time) goes on.
    /// </summary>
    public bool GameTimeHeld { get; set; }

    private float _hitStop;

    /// <summary>
    /// Stops game time for <paramref name="realSeconds"/> of real time (a kill's hit-stop). The stop is taken out
    /// of the frames' real deltas, so game time loses exactly that much at any frame rate; overlapping stops
    /// do not add up.
    /// </summary>
    public void HitStop(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > _hitStop)
        {
            _hitStop = MathF.Min(realSeconds, 0.25f);
        }
    }

    /// <summary>Real seconds of hit-stop still to come.</summary>
    public float HitStopRemaining => _hitStop;

    public bool ApplicationFocused { get; private set; } = true;

    /// <summary>Wall-clock milliseconds of the last frame's own work, drawing included.</summary>
    public double LastFrameMs { get; private set; }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Set by <see cref="RequestQuit"/>; hosts end their loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void AddSystem(IEngineSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        var started = Stopwatch.GetTimestamp(); // not a Stopwatch object: a frame allocates nothing
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        // A long stall (debugger, window drag) must not make the game jump by seconds.
        unscaledDelta = MathF.Min(unscaledDelta, 0.25f);

        Time.FrameCount++;
        Time.RealDeltaTime = unscaledDelta;
        if (Paused)
        {
            TickPaused(started);
            return;
        }

        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        var running = unscaledDelta;
        if (_hitStop > 0f)
        {
            var stopped = MathF.Min(_hitStop, running);
            _hitStop -= stopped;
            running -= stopped;
        }

        // The world clock (slow motion) sets the pace of everything that runs on scaled time, physics steps included.
        var scaled = GameTimeHeld ? 0f : running * Time.TimeScale * (TimeControl.TimeControlSystem.Current?.WorldTimeScale ?? 1f);
        Time.DeltaTime = scaled;
        Time.TimeSinceStart += scaled;

        RunPhase(FramePhase.Input);

        _accumulator += scaled;
        var steps = 0;
        while (_accumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            Time.DeltaTime = Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            _fixedUpdates.Run(CallFixedUpdate, "FixedUpdate");
            RunPhase(FramePhase.FixedStep);
            _accumulator -= Time.FixedDeltaTime;
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame && _accumulator > Time.FixedDeltaTime)
        {
            _accumulator = Time.FixedDeltaTime;
        }

        Time.InFixedStep = false;
        Time.DeltaTime = scaled;
        Time.FixedStepFraction = Math.Clamp(_accumulator / Time.FixedDeltaTime, 0f, 1f);

        RunPendingStarts();
        _updates.Run(CallUpdate, "Update");
        RunPhase(FramePhase.Update);
        Coroutines.Step(endOfFrame: false);
        RunPhase(FramePhase.Async);
        RunPhase(FramePhase.Animation);
        RunPhase(FramePhase.Navigation);
        RunPhase(FramePhase.Tweens);
        _lateUpdates.Run(CallLateUpdate, "LateUpdate");
        RunPhase(FramePhase.LateUpdate);
        Coroutines.Step(endOfFrame: true);
        RunPhase(FramePhase.EndOfFrame);

        ProcessDestroys();
        WaitForWorkerJobs();
        Scenes.ProcessPendingLoad();
        RunPhase(FramePhase.Draw);
        LastFrameMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void TickPaused(long started)
    {
        Time.UnscaledDeltaTime = 0f;
        Time.DeltaTime = 0f;
        RunPhase(FramePhase.Input);
        RunPhase(FramePhase.Draw);
        LastFrameMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void RunPhase(FramePhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].OnPhase(phase);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{_systems[i].GetType().Name} in {phase}");
            }
        }
    }

    internal void Register(Behaviour b)
    {
        var hooks = Lifecycle.HooksOf(b.GetType());
        if ((hooks & Lifecycle.FrameHooks.Update) != 0)
        {
            _updates.Add(b);
        }

        if ((hooks & Lifecycle.FrameHooks.LateUpdate) != 0)
        {
            _lateUpdates.Add(b);
        }

        if ((hooks & Lifecycle.FrameHooks.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        _fixedUpdates.Remove(b);
    }

    internal void QueueStart(Behaviour b) => _pendingStarts.Add(b);

    /// <summary>Runs Start for behaviours enabled since the last call (also right after a scene load).</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startsRunning.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startsRunning)
            {
                b.StartQueued = false;
                if (b.StartCalled || b.IsDestroyed)
                {
                    continue;
                }

                if (!b.IsActiveAndEnabled)
                {
                    continue; // queued again when it is next enabled
                }

                b.StartCalled = true;
                Lifecycle.Guard(b, "Start", static c => c.Start());
            }

            _startsRunning.Clear();
        }
    }

    /// <summary>Destroys the object at the end of this frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.IsTemplate)
        {
            Log.Warning($"Destroy: '{obj.Name}' is a template and cannot be destroyed");
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.TimeSinceStart + delay));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            _pendingDestroys.Add(obj);
        }
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        if (!component.IsDestroyPending)
        {
            component.IsDestroyPending = true;
            _pendingComponentDestroys.Add(component);
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At <= Time.TimeSinceStart)
                {
                    var o = _delayedDestroys[i].Obj;
                    _delayedDestroys.RemoveAt(i);
                    Destroy(o);
                }
            }
        }

        // Hooks may destroy more; keep going until the queues are empty.
        while (_pendingDestroys.Count > 0 || _pendingComponentDestroys.Count > 0)
        {
            // Each batch is taken out of its queue first (into a reused list), so hooks queue the next batch.
            if (_pendingComponentDestroys.Count > 0)
            {
                var comps = _destroyingComponents;
                comps.AddRange(_pendingComponentDestroys);
                _pendingComponentDestroys.Clear();
                for (var i = 0; i < comps.Count; i++)
                {
                    Lifecycle.DestroyComponentNow(comps[i]);
                }

                comps.Clear();
            }

            if (_pendingDestroys.Count > 0)
            {
                var objs = _destroyingObjects;
                objs.AddRange(_pendingDestroys);
                _pendingDestroys.Clear();
                for (var i = 0; i < objs.Count; i++)
                {
                    Lifecycle.DestroyNow(objs[i]);
                }

                objs.Clear();
            }
        }
    }

    /// <summary>Tracks a worker job started this frame; fixed-delta runs wait for it at the end of the frame.</summary>
    public void TrackWorkerJob(Task job)
    {
        lock (_jobsGate)
        {
            _workerJobs.Add(job);
        }
    }

    private void WaitForWorkerJobs()
    {
        Task[] jobs;
        lock (_jobsGate)
        {
            if (_workerJobs.Count == 0)
            {
                return;
            }

            jobs = _workerJobs.ToArray();
            _workerJobs.Clear();
        }

        if (!FixedDeltaMode)
        {
            return;
        }

        try
        {
            if (!Task.WaitAll(jobs, TimeSpan.FromSeconds(10)))
            {
                Log.Warning("worker jobs of this frame did not finish within 10 s");
            }
        }
        catch (AggregateException)
        {
            // Failures are reported by whoever awaits the job.
        }
    }

    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused)
        {
            return;
        }

        ApplicationPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void SetApplicationFocused(bool focused)
    {
        if (ApplicationFocused == focused)
        {
            return;
        }

        ApplicationFocused = focused;
        Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    private void Broadcast(Action<Component> call, string hook)
    {
        var comps = new List<Component>();
        foreach (var r in Scenes.Persistent.RootObjects.ToArray())
        {
            Lifecycle.Collect(r, comps);
        }

        foreach (var r in Scenes.Active.RootObjects.ToArray())
        {
            Lifecycle.Collect(r, comps);
        }

        foreach (var c in comps)
        {
            if (c.IsActiveAndEnabled)
            {
                Lifecycle.Guard(c, hook, call);
            }
        }
    }

    internal void NotifySceneCreated(Scene s) => NotifySystems(s, CallSceneCreated, nameof(IEngineSystem.OnSceneCreated));

    internal void NotifySceneLoaded(Scene s) => NotifySystems(s, CallSceneLoaded, nameof(IEngineSystem.OnSceneLoaded));

    internal void NotifySceneUnloading(Scene s) => NotifySystems(s, CallSceneUnloading, nameof(IEngineSystem.OnSceneUnloading));

    /// <summary>
    /// Runs one scene hook on every system (over a copy, so a hook may add or remove systems); one system that
    /// throws is logged and does not stop the rest.
    /// </summary>
    private void NotifySystems(Scene s, Action<IEngineSystem, Scene> hook, string hookName)
    {
        foreach (var sys in _systems.ToArray())
        {
            try
            {
                hook(sys, s);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{sys.GetType().Name}.{hookName}");
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Coroutines.StopAll();
        foreach (var sys in _systems)
        {
            (sys as IDisposable)?.Dispose();
        }

        _systems.Clear();
        _updates.Clear();
        _lateUpdates.Clear();
        _fixedUpdates.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }
}
