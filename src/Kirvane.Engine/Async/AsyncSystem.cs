using System.Collections.Concurrent;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Async;

/// <summary>
/// Runs async code on the frame loop. In <see cref="FramePhase.Async"/> it polls the pending frame waits
/// (<see cref="Await"/>, <see cref="FrameSignal{T}"/>) and resumes the finished ones, then runs everything posted to
/// the main thread (continuations of other awaited tasks come here through the main thread's synchronisation
/// context); end-of-frame waits resume in <see cref="FramePhase.EndOfFrame"/>. Failures that nobody observes are
/// logged once and never crash the game; cancellation is quiet.
/// </summary>
public sealed class AsyncSystem : IEngineSystem, IDisposable
{
    private readonly List<PendingWait> _waits = new();
    private readonly List<PendingWait> _ready = new();
    private readonly List<WaitPoll> _readyOutcome = new();
    private readonly List<PendingWait> _foreign = new();
    private readonly object _foreignGate = new();
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly MainThreadContext _context;
    private readonly SynchronizationContext? _previousContext;
    private readonly int _mainThread;
    private readonly Dictionary<Scene, CancellationTokenSource> _sceneTokens = new();
    private bool _disposed;

    public AsyncSystem()
    {
        if (Current != null && !Current._disposed)
        {
            Log.Warning("a second AsyncSystem replaces the running one");
        }

        Current = this;
        _mainThread = Environment.CurrentManagedThreadId;
        _context = new MainThreadContext(this);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>The async system of the running engine (registered by EngineSetup).</summary>
    public static AsyncSystem? Current { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>Frame waits not yet resumed.</summary>
    public int PendingCount => _waits.Count + _foreign.Count;

    /// <summary>The context that resumes on the main thread (for code that captures one explicitly).</summary>
    public SynchronizationContext Context => _context;

    /// <summary>
    /// A token cancelled when <paramref name="scene"/> is torn down by a scene load: pass it to the timed sequences of
    /// a level so that they stop with it. The persistent scene's token is never cancelled.
    /// </summary>
    public CancellationToken TokenFor(Scene scene)
    {
        if (!_sceneTokens.TryGetValue(scene, out var cts))
        {
            cts = new CancellationTokenSource();
            _sceneTokens.Add(scene, cts);
        }

        return cts.Token;
    }

    public void OnSceneUnloading(Scene scene)
    {
        if (_sceneTokens.Remove(scene, out var cts))
        {
            try
            {
                cts.Cancel();
            }
            catch (AggregateException e)
            {
                Log.Exception(e, $"cancelling the async work of scene '{scene.Name}'");
            }

            cts.Dispose();
        }
    }

    /// <summary>Runs <paramref name="callback"/> on the main thread in the next async phase (thread-safe).</summary>
    public void Post(SendOrPostCallback callback, object? state) => _posted.Enqueue((callback, state));

    /// <summary>Runs <paramref name="action"/> on the main thread in the next async phase (thread-safe).</summary>
    public void Post(Action action) => _posted.Enqueue((static s => ((Action)s!)(), action));

    internal void Add(PendingWait wait)
    {
        wait.CreatedFrame = Time.FrameCount;
        if (IsMainThread)
        {
            _waits.Add(wait);
            return;
        }

        lock (_foreignGate)
        {
            _foreign.Add(wait);
        }
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Async)
        {
            Resume(endOfFrame: false);
            DrainPosted();
        }
        else if (phase == FramePhase.EndOfFrame)
        {
            Resume(endOfFrame: true);
        }
    }

    private void Resume(bool endOfFrame)
    {
        if (_foreign.Count > 0)
        {
            lock (_foreignGate)
            {
                _waits.AddRange(_foreign);
                _foreign.Clear();
            }
        }

        // Poll everything first and resume afterwards: resumed code adds new waits, which start counting next frame.
        var write = 0;
        for (var read = 0; read < _waits.Count; read++)
        {
            var w = _waits[read];
            var poll = w.AtEndOfFrame == endOfFrame || w.Token.IsCancellationRequested ? w.Poll() : WaitPoll.Waiting;
            if (poll == WaitPoll.Waiting)
            {
                _waits[write++] = w;
                continue;
            }

            _ready.Add(w);
            _readyOutcome.Add(poll);
        }

        _waits.RemoveRange(write, _waits.Count - write);
        for (var i = 0; i < _ready.Count; i++)
        {
            var w = _ready[i];
            var outcome = _readyOutcome[i];
            try
            {
                w.Finish(outcome, outcome == WaitPoll.Failed ? (w as FrameWait)?.ConditionError : null);
            }
            catch (Exception e)
            {
                // Continuations of async methods capture their own failures; this is code awaiting us directly.
                Log.Exception(e, "async continuation");
            }
        }

        _ready.Clear();
        _readyOutcome.Clear();
    }

    private void DrainPosted()
    {
        // Only what was posted before the drain began: work that re-posts itself waits for the next frame.
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread work");
            }
        }
    }

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        e.SetObserved();
        var inner = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        if (inner is not OperationCanceledException)
        {
            Log.Exception(inner, "unobserved task failure");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        if (SynchronizationContext.Current == _context)
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }

        // Waits still pending never resume: their async methods are abandoned with the engine.
        _waits.Clear();
        foreach (var cts in _sceneTokens.Values)
        {
            cts.Dispose();
        }

        _sceneTokens.Clear();
        lock (_foreignGate)
        {
            _foreign.Clear();
        }

        if (Current == this)
        {
            Current = null;
        }
    }
}
