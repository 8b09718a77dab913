using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kirvane.Engine.Physics;

/// <summary>
/// The physics of one scene: bodies, colliders, joints and character controllers, stepped by
/// <see cref="PhysicsSystem"/> at the fixed step. Each step: pending changes are applied, transforms moved by code
/// are pushed into the bodies, the solver runs, dynamic bodies write their transforms (parents before children),
/// then collision-enter and trigger callbacks are delivered. Queries (ray casts, sweeps, overlaps) write into
/// caller buffers and allocate nothing.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body moved further than this in one step is placed, not swept.</summary>
    public const float TeleportDistance = 2f;

    private static readonly Func<PhysicsWorld> Factory = static () => new PhysicsWorld();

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
    private bool _dirty;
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
        J.SolverIterations = (4, 2);
        _onBeginCollide = OnBeginCollide;
        _queries = new QueryEngine(this);
    }

    /// <summary>The world of <paramref name="obj"/>'s scene (created on first use), or null for objects outside a live scene.</summary>
    public static PhysicsWorld? Of(SceneObject obj)
    {
        var scene = obj.Scene;
        if (scene == null || scene.IsUnloaded)
        {
            return null;
        }

        var w = scene.GetService(Factory);
        return w._disposed ? null : w;
    }

    /// <summary>The world of a scene (created on first use).</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetService(Factory);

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

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and delivers the step's callbacks.</summary>
    public void Step(float dt)
    {
        if (_disposed || !float.IsFinite(dt) || dt <= 0f)
        {
            return;
        }

        _stamp++;
        Flush();
        PushTransforms(dt, poseOnly: false);
        J.Step(dt, MultiThreaded);
        PullTransforms();
        GatherContacts();
        GatherTriggers();
        Deliver();
    }

    // ----- registration -----------------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.World == this)
        {
            return;
        }

        rb.World = this;
        _newBodies.Add(rb);
        _dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this)
        {
            return;
        }

        rb.World = null;
        _newBodies.Remove(rb);
        _massDirty.Remove(rb);
        _bodies.Remove(rb);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders)
        {
            Detach(c);
            MarkDirty(c);
        }

        _scratchColliders.Clear();
        for (var i = rb.Joints.Count - 1; i >= 0; i--)
        {
            rb.Joints[i].OnBodyGone();
        }

        rb.Joints.Clear();
        if (rb.Body != null && !_disposed)
        {
            if (rb.Body.IsValid)
            {
                rb.KeepMotion();
                J.Remove(rb.Body);
            }

            rb.Body = null;
        }
    }

    internal void Register(Collider c)
    {
        if (_disposed || c.World == this)
        {
            return;
        }

        c.World = this;
        c.Registered = true;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        c.Registered = false;
        Detach(c);
        _colliders.Remove(c);
        if (c.DirtyQueued)
        {
            c.DirtyQueued = false;
            _dirtyColliders.Remove(c);
        }

        c.World = null;
    }

    internal void Register(Joint j)
    {
        if (!_disposed && !_joints.Contains(j))
        {
            _joints.Add(j);
            _dirty = true;
        }
    }

    internal void Unregister(Joint j) => _joints.Remove(j);

    internal void MarkDirty(Collider c)
    {
        if (!c.DirtyQueued)
        {
            c.DirtyQueued = true;
            _dirtyColliders.Add(c);
        }

        _dirty = true;
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (!_massDirty.Contains(rb))
        {
            _massDirty.Add(rb);
        }

        _dirty = true;
    }

    internal void MarkJointsDirty() => _dirty = true;

    /// <summary>Applies pending registrations and shape changes.</summary>
    internal void Flush()
    {
        if (!_dirty || _disposed)
        {
            return;
        }

        _dirty = false;
        for (var i = 0; i < _newBodies.Count; i++)
        {
            CreateBody(_newBodies[i]);
        }

        _newBodies.Clear();
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.DirtyQueued = false;
            try
            {
                Rebind(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"physics: building collider '{c.Name}'");
                Detach(c);
            }
        }

        _dirtyColliders.Clear();
        for (var i = 0; i < _massDirty.Count; i++)
        {
            RebuildMass(_massDirty[i]);
        }

        _massDirty.Clear();
        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].TryBuild(this);
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body != null || rb.IsDestroyed)
        {
            return;
        }

        var tr = rb.Transform;
        var body = J.CreateRigidBody();
        body.Tag = rb;
        body.Position = JConv.ToJ(tr.Position);
        body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
        rb.ApplySettings(body);
        body.BeginCollide += _onBeginCollide;
        rb.SyncedVersion = tr.Version;
        rb.Depth = DepthOf(tr);
        var at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth)
        {
            at--;
        }

        _bodies.Insert(at, rb);
        MarkMassDirty(rb);

        // Colliders below this body that were static (or on a parent body) now move with it.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.World == this && c.Registered)
            {
                MarkDirty(c);
            }
        }

        _scratchColliders.Clear();
    }

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private Rigidbody? FindHost(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.World == this && rb.Body != null && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void Rebind(Collider c)
    {
        Detach(c);
        if (!c.Registered || c.IsDestroyed)
        {
            return;
        }

        var tr = c.Transform;
        var scale = tr.LossyScale;
        c.LayerCache = c.GameObject.Layer;
        var host = c is CharacterController ? null : FindHost(c);
        _scratchShapes.Clear();
        if (host != null)
        {
            var hb = host.Body!;
            var bodyRot = JConv.ToN(hb.Orientation);
            var inv = Quaternion.Conjugate(bodyRot);
            var relPos = Vector3.Transform(tr.Position - JConv.ToN(hb.Position), inv);
            var relRot = Quaternion.Normalize(inv * tr.Rotation);
            c.BuildShapes(_scratchShapes, relRot, relPos, scale, movingBody: true);
            c.BuiltRelativePosition = relPos;
            c.BuiltRelativeRotation = relRot;
            foreach (var s in _scratchShapes)
            {
                hb.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
            }

            c.Host = host;
            host.Colliders.Add(c);
            MarkMassDirty(host);
        }
        else
        {
            var body = J.CreateRigidBody();
            body.Tag = c;
            var isController = c is CharacterController;
            body.MotionType = isController ? MotionType.Kinematic : MotionType.Static;
            body.AffectedByGravity = false;
            body.Position = JConv.ToJ(tr.Position);
            body.Orientation = isController ? JQuaternion.Identity : JConv.ToJ(Quaternion.Normalize(tr.Rotation));
            c.BuildShapes(_scratchShapes, Quaternion.Identity, Vector3.Zero, scale, movingBody: isController);
            foreach (var s in _scratchShapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
            }

            ApplyMaterial(body, c.Material);
            body.BeginCollide += _onBeginCollide;
            c.OwnBody = body;
        }

        _scratchShapes.Clear();
        c.SyncedVersion = tr.Version;
        c.SyncedScale = scale;
    }

    internal void Detach(Collider c)
    {
        if (c.Host != null)
        {
            var hb = c.Host.Body;
            if (hb != null && hb.IsValid)
            {
                foreach (var s in c.Shapes)
                {
                    hb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }

            c.Host.Colliders.Remove(c);
            if (c.Host.World == this)
            {
                MarkMassDirty(c.Host);
            }

            c.Host = null;
        }

        if (c.OwnBody != null)
        {
            if (c.OwnBody.IsValid && !_disposed)
            {
                J.Remove(c.OwnBody);
            }

            c.OwnBody = null;
        }

        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }

        c.Shapes.Clear();
    }

    private static void RebuildMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || !body.IsValid)
        {
            return;
        }

        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A body of only flat or empty shapes: fall back to a solid unit sphere's inertia.
            var inertia = JSymmetricMatrix.Identity;
            body.SetMassInertia(in inertia, rb.Mass);
        }

        PhysicsMaterial? mat = null;
        foreach (var c in rb.Colliders)
        {
            if (!c.IsTrigger)
            {
                mat = c.Material;
                break;
            }
        }

        ApplyMaterial(body, mat);
    }

    private static void ApplyMaterial(JBody body, PhysicsMaterial? mat)
    {
        var f = mat?.Friction ?? 0.6f;
        var b = mat?.Bounciness ?? 0f;
        body.Friction = float.IsFinite(f) && f >= 0f ? f : 0.6f;
        body.Restitution = float.IsFinite(b) ? MathEx.Clamp01(b) : 0f;
    }

    // ----- transform sync ----------------------------------------------------------------------------------

    /// <summary>Brings body poses up to date with transforms moved since the last step (once per frame for queries).</summary>
    internal void SyncForQuery()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        var frame = Timing.Time.FrameCount;
        if (frame == _lastQuerySyncFrame)
        {
            return;
        }

        _lastQuerySyncFrame = frame;
        PushTransforms(Timing.Time.FixedDeltaTime, poseOnly: true);
    }

    private void PushTransforms(float dt, bool poseOnly)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }

            var tr = rb.Transform;
            if (rb.IsKinematic)
            {
                PushKinematic(rb, body, tr, dt, poseOnly);
                continue;
            }

            if (tr.Version != rb.SyncedVersion)
            {
                body.Position = JConv.ToJ(tr.Position);
                body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
                rb.SyncedVersion = tr.Version;
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.LayerCache = c.GameObject.Layer;
            if (c is MeshCollider mc && mc.MeshChanged)
            {
                MarkDirty(c);
                continue;
            }

            if (c.Host != null && c.Transform.Version != c.SyncedVersion)
            {
                // A collider on a child of its body's object: rebuild when code moved it within the body.
                c.SyncedVersion = c.Transform.Version;
                if (c.GameObject != c.Host.GameObject && MovedWithinHost(c))
                {
                    MarkDirty(c);
                }

                continue;
            }

            var body = c.OwnBody;
            if (body == null)
            {
                continue;
            }

            var tr = c.Transform;
            if (tr.Version == c.SyncedVersion)
            {
                continue;
            }

            var scale = tr.LossyScale;
            if (Vector3.DistanceSquared(scale, c.SyncedScale) > 1e-10f)
            {
                MarkDirty(c);
                continue;
            }

            body.Position = JConv.ToJ(tr.Position);
            if (c is not CharacterController)
            {
                body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
            }

            c.SyncedVersion = tr.Version;
            c.MovedStamp = _stamp;
        }

        if (_dirty)
        {
            Flush();
        }
    }

    /// <summary>
    /// A kinematic body moved by its transform (or <see cref="Rigidbody.MovePosition"/>) travels there during the
    /// step with the matching velocity, so it pushes what it meets; queries in between already see the new pose.
    /// Jumps longer than <see cref="TeleportDistance"/> are teleports.
    /// </summary>
    private static void PushKinematic(Rigidbody rb, JBody body, Transform tr, float dt, bool poseOnly)
    {
        var moved = tr.Version != rb.SyncedVersion;
        if (moved && !rb.HasMoveTarget)
        {
            rb.MoveTarget = tr.Position;
            rb.MoveRotationTarget = Quaternion.Normalize(tr.Rotation);
        }

        rb.SyncedVersion = tr.Version;
        var pending = moved || rb.HasMoveTarget || rb.HasStepStart;
        if (!pending)
        {
            return;
        }

        if (!rb.HasStepStart)
        {
            rb.StepStartPosition = JConv.ToN(body.Position);
            rb.StepStartRotation = JConv.ToN(body.Orientation);
            rb.HasStepStart = true;
        }

        rb.HasMoveTarget = true;
        if (poseOnly)
        {
            body.Position = JConv.ToJ(rb.MoveTarget);
            body.Orientation = JConv.ToJ(rb.MoveRotationTarget);
            return;
        }

        var from = rb.StepStartPosition;
        var fromRot = rb.StepStartRotation;
        rb.HasStepStart = false;
        if (Vector3.Distance(from, rb.MoveTarget) > TeleportDistance)
        {
            body.Position = JConv.ToJ(rb.MoveTarget);
            body.Orientation = JConv.ToJ(rb.MoveRotationTarget);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }

        body.Position = JConv.ToJ(from);
        body.Orientation = JConv.ToJ(fromRot);
        body.Velocity = JConv.ToJ((rb.MoveTarget - from) / dt);
        var delta = Quaternion.Normalize(rb.MoveRotationTarget * Quaternion.Conjugate(fromRot));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var angle = 2f * MathF.Acos(MathEx.Clamp(delta.W, -1f, 1f));
        var axisLen = MathF.Sqrt(MathF.Max(1f - delta.W * delta.W, 0f));
        body.AngularVelocity = axisLen > 1e-6f
            ? JConv.ToJ(new Vector3(delta.X, delta.Y, delta.Z) / axisLen * (angle / dt))
            : JVector.Zero;
    }

    private static bool MovedWithinHost(Collider c)
    {
        var ht = c.Host!.Transform;
        var tr = c.Transform;
        var inv = Quaternion.Conjugate(ht.Rotation);
        var relPos = Vector3.Transform(tr.Position - ht.Position, inv);
        var relRot = inv * tr.Rotation;
        return Vector3.DistanceSquared(relPos, c.BuiltRelativePosition) > 1e-8f
            || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRelativeRotation)) < 0.99999f
            || Vector3.DistanceSquared(tr.LossyScale, c.SyncedScale) > 1e-10f;
    }

    private void PullTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }

            var tr = rb.Transform;
            var moved = rb.HasMoveTarget || (body.MotionType == MotionType.Dynamic && (body.IsActive || tr.Version != rb.SyncedVersion));
            if (!moved)
            {
                continue;
            }

            var pos = body.Position;
            var ori = body.Orientation;
            if (!JConv.IsFinite(pos) || !JConv.IsFinite(ori) || !JConv.IsFinite(body.Velocity) || !JConv.IsFinite(body.AngularVelocity))
            {
                if (!_nanWarned)
                {
                    _nanWarned = true;
                    Log.Warning($"physics: body '{rb.Name}' reached a non-finite state; reset to its last pose");
                }

                body.Position = JConv.ToJ(tr.Position);
                body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }

            if (rb.HasMoveTarget)
            {
                // Land exactly on the target; integration would leave a tiny drift.
                rb.HasMoveTarget = false;
                body.Position = JConv.ToJ(rb.MoveTarget);
                body.Orientation = JConv.ToJ(rb.MoveRotationTarget);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                tr.SetPositionAndRotation(rb.MoveTarget, rb.MoveRotationTarget);
                continue;
            }

            tr.SetPositionAndRotation(JConv.ToN(pos), Quaternion.Normalize(JConv.ToN(ori)));
        }

        // Writing a parent moves its children's transforms too; only now are all versions final.
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].SyncedVersion = _bodies[i].Transform.Version;
        }
    }

    // ----- callbacks ---------------------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        lock (_begunGate)
        {
            for (var i = 0; i < _begun.Count; i++)
            {
                if (ReferenceEquals(_begun[i], arbiter))
                {
                    return;
                }
            }

            _begun.Add(arbiter);
        }
    }

    private void GatherContacts()
    {
        LastContacts.Clear();
        for (var i = 0; i < _begun.Count; i++)
        {
            var arbiter = _begun[i];
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            if (b1 == null || b2 == null || !b1.IsValid || !b2.IsValid)
            {
                continue;
            }

            ref var cd = ref arbiter.Handle.Data;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
            {
                continue;
            }

            if (c1.IsTrigger || c2.IsTrigger || BodyOf(c1) != b1 || BodyOf(c2) != b2)
            {
                continue; // a recycled arbiter or a collider rebuilt since
            }

            var point = JConv.ToN(b1.Position);
            var normal = Vector3.UnitY;
            if ((cd.UsageMask & ContactData.MaskContactAll) != 0)
            {
                ref var contact = ref cd.Contact0;
                if ((cd.UsageMask & ContactData.MaskContact0) == 0)
                {
                    contact = ref (cd.UsageMask & ContactData.MaskContact1) != 0 ? ref cd.Contact1
                        : ref (cd.UsageMask & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
                }

                point = JConv.ToN(b1.Position) + JConv.ToN(contact.RelativePosition1);
                normal = JConv.ToN(contact.Normal);
            }
            else
            {
                normal = MathEx.NormalizeSafe(JConv.ToN(b2.Position) - JConv.ToN(b1.Position), Vector3.UnitY);
            }

            var v1 = JConv.ToN(b1.Velocity);
            var v2 = JConv.ToN(b2.Velocity);
            LastContacts.Add((point, normal));

            // The solver's normal points from the first body to the second; each side gets the way it is pushed.
            _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.CollisionEnter, A = c1, B = c2, Point = point, Normal = normal, RelativeVelocity = v2 - v1 });
        }

        _begun.Clear();
    }

    private static JBody? BodyOf(Collider c) => c.Host?.Body ?? c.OwnBody;

    private void GatherTriggers()
    {
        var stamp = _stamp;
        var tree = J.DynamicTree;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger || !t.Registered)
            {
                continue;
            }

            for (var s = 0; s < t.Shapes.Count; s++)
            {
                var ts = t.Shapes[s];
                var tb = ts.RigidBody;
                if (tb == null)
                {
                    continue;
                }

                var box = ts.WorldBoundingBox;
                var sink = new ProxySink(_queries.Candidates);
                tree.Query(ref sink, in box);
                _queries.Candidates = sink.Items;
                for (var k = 0; k < sink.Count; k++)
                {
                    if (sink.Items[k] is not RigidBodyShape os || os is not IColliderShape ocs)
                    {
                        continue;
                    }

                    var o = ocs.Owner;
                    if (o == t || !o.Registered || os.RigidBody == null || os.RigidBody == tb)
                    {
                        continue;
                    }

                    if (!Layers.Collide(t.LayerCache, o.LayerCache))
                    {
                        continue;
                    }

                    var key = PairKey(t, o);
                    ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                    var known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                    if (known && pair.Stamp == stamp)
                    {
                        continue;
                    }

                    if (!known && !IsMoving(t) && !IsMoving(o))
                    {
                        continue;
                    }

                    var ob = os.RigidBody;
                    var oriA = tb.Orientation;
                    var oriB = ob.Orientation;
                    var posA = tb.Position;
                    var posB = ob.Position;
                    if (!NarrowPhase.Overlap(in ts, in os, in oriA, in oriB, in posA, in posB))
                    {
                        continue;
                    }

                    if (known)
                    {
                        pair.Stamp = stamp;
                        _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerStay, A = pair.A, B = pair.B });
                    }
                    else
                    {
                        _pairs[key] = new TriggerPair { A = t, B = o, Stamp = stamp };
                        _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerEnter, A = t, B = o });
                    }
                }
            }
        }

        foreach (var kv in _pairs)
        {
            if (kv.Value.Stamp != stamp)
            {
                _endedPairs.Add(kv.Key);
                _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, A = kv.Value.A, B = kv.Value.B });
            }
        }

        foreach (var k in _endedPairs)
        {
            _pairs.Remove(k);
        }

        _endedPairs.Clear();
    }

    private bool IsMoving(Collider c) => c.Host != null || c is CharacterController || c.MovedStamp == _stamp;

    private static long PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                    e.A.RaiseTriggerEntered(e.B);
                    e.B.RaiseTriggerEntered(e.A);
                    CallbackDispatch.Trigger(e.A, e.B, e.Kind);
                    CallbackDispatch.Trigger(e.B, e.A, e.Kind);
                    break;
                case PhysicsEventKind.TriggerStay:
                    CallbackDispatch.Trigger(e.A, e.B, e.Kind);
                    CallbackDispatch.Trigger(e.B, e.A, e.Kind);
                    break;
                case PhysicsEventKind.TriggerExit:
                    e.A.RaiseTriggerExited(e.B);
                    e.B.RaiseTriggerExited(e.A);
                    CallbackDispatch.Trigger(e.A, e.B, e.Kind);
                    CallbackDispatch.Trigger(e.B, e.A, e.Kind);
                    break;
                default:
                    var forA = new CollisionInfo(e.B, e.A, e.Point, -e.Normal, e.RelativeVelocity);
                    var forB = new CollisionInfo(e.A, e.B, e.Point, e.Normal, -e.RelativeVelocity);
                    CallbackDispatch.Collision(e.A, forA);
                    CallbackDispatch.Collision(e.B, forB);
                    break;
            }
        }

        _events.Clear();
    }

    // ----- queries -----------------------------------------------------------------------------------------

    /// <summary>The nearest hit along a ray (origins inside a collider do not hit it).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => _queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps an oriented box and reports every collider it touches, nearest first, those overlapping at the start
    /// with distance 0; when there are more than the buffer holds, the nearest are kept.
    /// </summary>
    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => _queries.BoxCastAll(center, halfExtents, direction, results, orientation, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a sphere; like <see cref="BoxCastNonAlloc"/>.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => _queries.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first collider a sphere sweep touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping an oriented box; returns the count written.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => _queries.OverlapBox(center, halfExtents, results, orientation, layerMask, triggers);

    /// <summary>Colliders overlapping a sphere; returns the count written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => _queries.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Moves bodies, colliders and joints whose objects now belong to another scene (kept across loads) into
    /// that scene's world; called before this world's scene unloads.
    /// </summary>
    internal void MigrateForeign(Scene owner)
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i];
            if (ForeignWorld(rb.GameObject, owner) is { } to)
            {
                Unregister(rb);
                to.Register(rb);
            }
        }

        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (ForeignWorld(c.GameObject, owner) is { } to)
            {
                Unregister(c);
                to.Register(c);
            }
        }

        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (ForeignWorld(j.GameObject, owner) is { } to)
            {
                j.MoveTo(to);
            }
        }
    }

    /// <summary>The world of <paramref name="go"/>'s scene when that is a live scene other than <paramref name="owner"/>.</summary>
    private static PhysicsWorld? ForeignWorld(SceneObject go, Scene owner)
    {
        var scene = go.Scene;
        return scene != null && scene != owner && !scene.IsUnloaded ? Of(scene) : null;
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
