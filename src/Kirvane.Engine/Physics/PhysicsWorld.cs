using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// The physics of one scene: bodies, colliders, joints and character controllers, stepped by
/// <see cref="PhysicsSystem"/> at the fixed step. Each step: pending changes are applied, transforms moved by code
/// are pushed into the bodies, the solver runs, dynamic bodies write their transforms (parents before children),
/// then collision-enter and trigger callbacks are delivered. Queries (ray casts, sweeps, overlaps) write into
/// caller buffers and allocate nothing.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body moved further than this in one step is placed, not swept.</summary>
    public const float TeleportDistance = 2f;

    private static readonly Func<PhysicsWorld> Factory = static () => new PhysicsWorld();
    private static int _nextId;

    internal readonly World J;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _newBodies = new();
    private readonly List<Rigidbody> _massDirty = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly List<Joint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly Dictionary<long, TriggerPair> _pairs = new();
    private readonly List<long> _endedPairs = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<Arbiter> _begun = new();
    private readonly object _begunGate = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly QueryEngine _queries;
    private readonly int _id = Interlocked.Increment(ref _nextId);
    private bool _dirty;

    /// <summary>Shapes prepared for switched-off colliders and not attached yet (a hint for the owner table's size).</summary>
    private int _preparedShapes;
    private bool _disposed;
    private int _stamp;
    private long _lastQuerySyncFrame = -1;
    private bool _nanWarned;

    public PhysicsWorld()
    {
        J = new World
        {
            BroadPhaseFilter = new LayerFilter(),
            AllowDeactivation = true,
            SubstepCount = 2,
        };

        // The library's broad phase keeps its candidate pairs in a table ordered by a hash that .NET seeds afresh in
        // every process, and the regular solver visits contacts in that order: two runs with the same fixed delta
        // and seed then part within seconds (a crate settling on two floor tiles is enough). The deterministic
        // mode sorts contacts and constraints into a repeatable order first. Its order converges more slowly on a
        // ragdoll lying on the floor (with four iterations a body left without its forearm sank 16 cm into the floor,
        // against 9 cm in the regular mode); six iterations bring that to 5 cm for about a tenth more step time.
        J.SolveMode = SolveMode.Deterministic;
        J.SolverIterations = (6, 2);

        // Two static colliders never touch, yet the broad phase's table of candidate pairs kept every pair of
        // overlapping static boxes (a room's floor tiles, walls and props) and each step walked them all through the
        // pair filter: thousands in a furnished room, a fifth of the narrow phase of a crowd's fall. Their pairs stay
        // out of the table (a collider that gets a body is built again, so its pairs are looked at again then).
        var keep = J.DynamicTree.Filter;
        J.DynamicTree.Filter = (a, b) => keep(a, b) && !(IsStatic(a) && IsStatic(b));
        _onBeginCollide = OnBeginCollide;
        _queries = new QueryEngine(this);
    }

    private static bool IsStatic(Jitter2.Collision.IDynamicTreeProxy p) =>
        p is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } };

    /// <summary>The world of <paramref name="obj"/>'s scene (created on first use), or null for objects outside a live scene.</summary>
    public static PhysicsWorld? Of(SceneObject obj)
    {
        Debug.Assert(obj != null, "PhysicsWorld.Of(null): pass the object whose scene's world you want");
        var scene = obj.Scene;
        if (scene == null || scene.IsUnloaded)
        {
            return null;
        }

        var w = scene.GetService(Factory);
        return w._disposed ? null : w;
    }

    /// <summary>The world of a scene (created on first use).</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        Debug.Assert(scene != null, "PhysicsWorld.Of(null scene): pass a loaded scene (Physics.ActiveWorld gives the active scene's)");
        return scene.GetService(Factory);
    }

    public Vector3 Gravity
    {
        get => JConv.ToN(J.Gravity);
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Log.Warning($"PhysicsWorld: non-finite gravity {value} ignored");
                return;
            }

            J.Gravity = JConv.ToJ(value);
        }
    }

    /// <summary>
    /// Use the library's worker threads inside a step (callbacks stay on the main thread). Off by default: with a
    /// few hundred bodies one thread is as fast, steadier, and gives the same result on every run.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount => _stamp;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Contacts found in the last step, for the debug view (world points and normals).</summary>
    internal List<(Vector3 Point, Vector3 Normal)> LastContacts { get; } = new();

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal bool IsDisposed => _disposed;

    internal int Stamp => _stamp;

    internal QueryEngine Queries => _queries;

    /// <summary>
    /// A world is a main-thread object: its lists, the query candidate buffer and the callbacks it delivers are not
    /// guarded. Without a running engine (a world built by hand) any thread counts.
    /// </summary>
    private static bool OnMainThread => EngineLoop.Current is not { } loop || loop.IsMainThread;

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and delivers the step's callbacks.</summary>
    public void Step(float dt)
    {
        Debug.Assert(OnMainThread, "PhysicsWorld.Step from a worker thread: the step delivers callbacks to components, so it runs on the main thread (PhysicsSystem steps every world at the fixed step)");
        Debug.Assert(!_disposed, "PhysicsWorld.Step on a disposed world: its scene has unloaded; PhysicsWorld.Of(scene) gives the live scene's world");
        Debug.Assert(float.IsFinite(dt) && dt > 0f, $"PhysicsWorld.Step({dt}): a step is a positive number of seconds (Time.FixedDeltaTime); this call does nothing");
        if (_disposed || !float.IsFinite(dt) || dt <= 0f)
        {
            return;
        }

        _stamp++;
        Flush();
        PushTransforms(dt, poseOnly: false);
        J.Step(dt, MultiThreaded);
        _librarySteps++;
        PullTransforms();
        GatherContacts();
        GatherTriggers();
        Deliver();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var c in _colliders)
        {
            c.Registered = false;
            c.World = null;
            c.Host = null;
            c.OwnBody = null;
            c.Shapes.Clear();
        }

        foreach (var rb in _bodies)
        {
            rb.World = null;
            rb.Body = null;
        }

        _freeBodies.Clear();

        // A joint told its body is gone takes itself off this list, so walk a copy.
        foreach (var j in _joints.ToArray())
        {
            j.OnBodyGone();
        }

        _colliders.Clear();
        _bodies.Clear();
        _joints.Clear();
        _pairs.Clear();
        J.Dispose();
    }
}
