using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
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
    // Locked rather than a concurrent bag: the bag keeps a list per thread that ever returns a set, and the
    // pool's workers come and go. Any set serves any cut (a cutter is pure; only its buffers carry over).
    private readonly Stack<CutterSet> _pool = new();
    private readonly Action<object?> _runJob;
    private EngineLoop? _loop;
    private readonly HashSet<Mesh> _prepared = new(ReferenceEqualityComparer.Instance);
    private readonly List<CutterSet> _preparing = new();
    private readonly MeshCutInput _prepareInput = new();
    private int _setsCreated;

    public SliceSystem() => _runJob = job => RunNow((SliceJob)job!);

    /// <summary>Cutters readied by <see cref="Prepare"/>: about how many cuts may be in flight at once in a busy fight.</summary>
    public static int PreparedCutters { get; set; } = 4;

    /// <summary>Pieces of each prepared mesh whose arrays the pool holds ahead of play (0: none).</summary>
    public static int ReservedPiecesPerMesh { get; set; } = 8;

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

    /// <summary>Everything cuttable in a new scene, dormant objects too, is readied while the scene loads rather than mid-fight.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        var found = new List<SliceableObject>();
        scene.FindObjectsOfType(found, includeInactive: true);
        var renderers = new List<Renderer>();
        foreach (var s in found)
        {
            renderers.Clear();
            s.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                Prepare(SliceableObject.PieceMesh(r));
            }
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
            Give(set);
        }
    }

    internal void Start(SliceJob job)
    {
        job.StartFrame = Time.FrameCount;
        // As Task.Run does, with the job as the task's state instead of a closure made for every cut.
        job.Task = Task.Factory.StartNew(_runJob, job, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
        (_loop ?? EngineLoop.Current)?.TrackWorkerJob(job.Task);
        _pending.Add(job);
    }

    private CutterSet Rent() => TryTake(out var s) ? s : NewSet();

    private bool TryTake(out CutterSet set)
    {
        lock (_pool)
        {
            return _pool.TryPop(out set!);
        }
    }

    private void Give(CutterSet set)
    {
        lock (_pool)
        {
            _pool.Push(set);
        }
    }

    private CutterSet NewSet()
    {
        Interlocked.Increment(ref _setsCreated);
        return new CutterSet();
    }

    /// <summary>Cutters made so far (each keeps its buffers for the cuts after).</summary>
    public int CuttersCreated => Volatile.Read(ref _setsCreated);

    /// <summary>
    /// Readies the cuts of a mesh before play needs them (main thread, when its object starts): the cutters that
    /// several cuts in flight use grow their buffers to this mesh once, and the piece pool gets arrays for
    /// <see cref="ReservedPiecesPerMesh"/> of its pieces. Once per mesh; pieces' own meshes are skipped.
    /// </summary>
    public void Prepare(Mesh? mesh)
    {
        if (mesh == null || mesh.IsPooled || mesh.VertexCount == 0 || mesh.TriangleCount == 0 || !_prepared.Add(mesh))
        {
            return;
        }

        try
        {
            while (CuttersCreated < PreparedCutters)
            {
                Give(NewSet());
            }

            _preparing.Clear();
            while (_preparing.Count < PreparedCutters && TryTake(out var set))
            {
                _preparing.Add(set);
            }

            _prepareInput.SetMesh(mesh);
            _prepareInput.CapSubMesh = -1;
            var centre = mesh.Bounds.Center;
            var plane = new System.Numerics.Plane(System.Numerics.Vector3.UnitY, -centre.Y);
            foreach (var set in _preparing)
            {
                set.Cutter.Cut(_prepareInput, plane, set.Result);
            }
        }
        catch (Exception e)
        {
            // A mesh the cutter cannot read is reported when it is really cut; readying it is only a head start.
            Log.Warning($"slice: could not ready mesh '{mesh.Name}' for cutting: {e.Message}");
        }
        finally
        {
            foreach (var set in _preparing)
            {
                Give(set);
            }

            _preparing.Clear();
            _prepareInput.Clear();
        }

        MeshArrayPool.Reserve(mesh, ReservedPiecesPerMesh);
    }

    private sealed class CutterSet
    {
        public MeshCutter Cutter { get; } = new();

        public MeshCutResult Result { get; } = new();
    }
}
