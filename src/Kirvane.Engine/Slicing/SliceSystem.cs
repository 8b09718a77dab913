using System.Collections.Concurrent;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Runs cuts: synchronous ones at once on the caller's (main) thread, asynchronous ones on worker threads with
/// several in flight, each completed on the main thread in the Update phase of a later frame (in fixed-delta runs
/// always the frame after the request, so the run repeats). Cutters and their
/// buffers are pooled, so warm cuts do not allocate in the geometry.
/// </summary>
public sealed class SliceSystem : IEngineSystem
{
    private readonly List<SliceJob> _pending = new();
    private readonly List<SliceJob> _ready = new();
    private readonly ConcurrentBag<CutterSet> _pool = new();
    private EngineLoop? _loop;

    /// <summary>Asynchronous cuts whose completion has not run yet.</summary>
    public int InFlight => _pending.Count;

    /// <summary>The system of the running engine, added on first use when the host did not register it.</summary>
    public static SliceSystem? Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (loop == null)
            {
                return null;
            }

            var s = loop.GetSystem<SliceSystem>();
            if (s == null)
            {
                s = new SliceSystem();
                loop.AddSystem(s);
            }

            s._loop = loop;
            return s;
        }
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Update || _pending.Count == 0)
        {
            return;
        }

        var frame = Time.FrameCount;
        var fixedDelta = (_loop ?? EngineLoop.Current)?.FixedDeltaMode == true;
        for (var i = 0; i < _pending.Count; i++)
        {
            var job = _pending[i];
            if (job.StartFrame >= frame || job.Task == null)
            {
                continue;
            }

            // With a fixed delta the frame a cut completes in belongs to the game clock, not to the worker: a job
            // started where the loop does not wait for it (before the first frame, in a scene load, in drawing) is
            // waited for here, so every run completes it in the same frame.
            if (!job.Task.IsCompleted && fixedDelta)
            {
                WaitFor(job.Task);
            }

            if (job.Task.IsCompleted)
            {
                _ready.Add(job);
                _pending.RemoveAt(i--);
            }
        }

        // Completion runs game hooks that may request new cuts; those go to _pending for a later frame.
        foreach (var job in _ready)
        {
            if (job.Task!.IsFaulted)
            {
                Log.Exception(job.Task.Exception!.GetBaseException(), $"slice of '{job.Owner.Name}'");
            }

            job.Owner.Complete(job, faulted: job.Task.IsFaulted);
        }

        _ready.Clear();
    }

    private static void WaitFor(Task task)
    {
        try
        {
            if (!task.Wait(TimeSpan.FromSeconds(10)))
            {
                Log.Warning("a threaded cut did not finish within 10 s; it completes when it is done");
            }
        }
        catch (AggregateException)
        {
            // The failure is logged with the completion below.
        }
    }

    /// <summary>Runs the geometry of a cut on the calling thread with a pooled cutter.</summary>
    internal void RunNow(SliceJob job)
    {
        var set = Rent();
        try
        {
            job.RunGeometry(set.Cutter, set.Result);
        }
        finally
        {
            _pool.Add(set);
        }
    }

    internal void Start(SliceJob job)
    {
        job.StartFrame = Time.FrameCount;
        job.Task = Task.Run(() => RunNow(job));
        (_loop ?? EngineLoop.Current)?.TrackWorkerJob(job.Task);
        _pending.Add(job);
    }

    private CutterSet Rent() => _pool.TryTake(out var s) ? s : new CutterSet();

    private sealed class CutterSet
    {
        public MeshCutter Cutter { get; } = new();

        public MeshCutResult Result { get; } = new();
    }
}
