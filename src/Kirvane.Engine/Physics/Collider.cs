using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the nearest <see cref="Rigidbody"/> at or above its object (a
/// compound body when there are several); without one it is static geometry. Triggers take part in trigger
/// callbacks and, when asked, in queries, but never in contacts. Disabling the collider or its object takes it
/// out of the world. Callbacks: <see cref="ITriggerHandler"/> / <see cref="ICollisionHandler"/> on components, the
/// events below, or <see cref="WaitTriggerEnterAsync"/> for async code.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    [Authored]
    private bool _isTrigger;

    [Authored]
    private PhysicsMaterial? _material;

    private FrameSignal<Collider>? _enterSignal;

    internal readonly List<RigidBodyShape> Shapes = new();
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal Rigidbody? Host;
    internal JBody? OwnBody;
    internal bool Registered;
    internal int SyncedVersion = -1;
    internal Vector3 SyncedScale;
    internal int LayerCache;
    internal bool DirtyQueued;
    internal int MovedStamp = -1;
    internal Vector3 BuiltRelativePosition;
    internal Quaternion BuiltRelativeRotation = Quaternion.Identity;

    /// <summary>
    /// Shapes kept from the last time this collider rode a body, while it is switched off: switching it on again
    /// at the same place in a body re-attaches them instead of building new ones (ragdolls toggle their limbs).
    /// </summary>
    internal readonly List<RigidBodyShape> ParkedShapes = new();
    /// <summary>The world the parked shapes were made for (its number: a reference would keep an unloaded world alive).</summary>
    internal int ParkedIn;
    internal int ParkedShapeVersion;
    internal Vector3 ParkedScale;

    /// <summary>Counts size, shape and trigger changes, also those made while out of a world.</summary>
    internal int ShapeVersion;

    /// <summary>Raised on this collider when another collider starts overlapping it (either side is a trigger).</summary>
    public event Action<Collider>? TriggerEntered;

    /// <summary>Raised on this collider when a trigger overlap with another collider ends.</summary>
    public event Action<Collider>? TriggerExited;

    /// <summary>Raised on this collider when a solid collider starts touching it.</summary>
    public event Action<CollisionInfo>? CollisionEntered;

    /// <summary>
    /// Resumes (on the main thread, in the async phase) with the next collider that starts overlapping this one.
    /// A cancelled token ends the wait quietly.
    /// </summary>
    public ValueTask<Collider> WaitTriggerEnterAsync(CancellationToken token = default) =>
        (_enterSignal ??= new FrameSignal<Collider>()).WaitAsync(token);

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>Friction and bounciness; null uses the default material.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Same as <see cref="Material"/> (the material object is shared, not copied).</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => _material;
        set => Material = value;
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Flush();
            return Host;
        }
    }

    /// <summary>World-space bounds of the collider (from its transform when it is not in a world).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Flush();
            return BuiltBounds;
        }
    }

    /// <summary>
    /// The bounds as the collider is built now, without first building what the world has queued (the cut's
    /// component managers read these while the copy's bones are still queued and half of them about to go).
    /// </summary>
    internal Bounds BuiltBounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                return ComputeFallbackBounds();
            }

            var first = true;
            var b = default(Bounds);
            for (var i = 0; i < Shapes.Count; i++)
            {
                var s = Shapes[i];
                s.UpdateWorldBoundingBox();
                var box = s.WorldBoundingBox;
                var bb = Bounds.FromMinMax(JConv.ToN(box.Min), JConv.ToN(box.Max));
                if (first)
                {
                    b = bb;
                    first = false;
                }
                else
                {
                    b.Encapsulate(bb);
                }
            }

            return b;
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        World?.Flush();
        if (!MathEx.IsFinite(position) || Shapes.Count == 0)
        {
            return position;
        }

        var p = JConv.ToJ(position);
        var best = position;
        var bestD = float.MaxValue;
        for (var i = 0; i < Shapes.Count; i++)
        {
            var s = Shapes[i];
            var body = s.RigidBody;
            if (body == null)
            {
                continue;
            }

            Vector3 q;
            if (s is TriangleShape tri)
            {
                tri.GetWorldVertices(out var a, out var b, out var c);
                var t = new JTriangle(in a, in b, in c);
                q = JConv.ToN(t.ClosestPoint(p));
            }
            else
            {
                var point = SupportPrimitives.CreatePoint();
                var ori = body.Orientation;
                var pos = body.Position;
                var idq = JQuaternion.Identity;
                if (!NarrowPhase.Distance(in point, in s, in idq, in ori, in p, in pos, out _, out var pb, out _, out var dist) || dist <= 0f)
                {
                    return position;
                }

                q = JConv.ToN(pb);
            }

            var d = Vector3.DistanceSquared(q, position);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }

        return best;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(GameObject)?.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy()
    {
        // Most colliders go with nothing parked: no world lookup for them.
        if (ParkedShapes.Count > 0)
        {
            PhysicsWorld.Of(GameObject)?.ReleaseShapes(this);
        }
    }

    /// <summary>Call after changing a size or shape property: the world rebuilds the shape before its next use.</summary>
    protected void MarkShapeDirty()
    {
        ShapeVersion++;
        World?.MarkDirty(this);
    }

    /// <summary>
    /// Adds this collider's shapes, placed in the frame of the body that carries it: <paramref name="rotation"/> and
    /// <paramref name="translation"/> place the collider's object in that frame, <paramref name="scale"/> is its
    /// world scale. <paramref name="movingBody"/> is true for dynamic and kinematic bodies (meshes become hulls).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody, ShapePool pool);

    /// <summary>Rough world bounds used before the collider is in a world.</summary>
    internal virtual Bounds ComputeFallbackBounds() => new(Transform.Position, default);

    internal void RaiseTriggerEntered(Collider other)
    {
        TriggerEntered?.Invoke(other);
        _enterSignal?.Raise(other);
    }

    internal void RaiseTriggerExited(Collider other) => TriggerExited?.Invoke(other);

    internal void RaiseCollisionEntered(in CollisionInfo info) => CollisionEntered?.Invoke(info);

    /// <summary>A convex shape of <paramref name="key"/>'s geometry centred at its own origin, placed in the body frame.</summary>
    internal void AddConvex(List<RigidBodyShape> into, ConvexKey key, Quaternion rotation, Vector3 translation, Vector3 localOffset, ShapePool pool)
    {
        var t = translation + Vector3.Transform(localOffset, rotation);
        into.Add(pool.Take(this, key, JConv.ToJ(t), Quaternion.Normalize(rotation)));
    }

    /// <summary>A positive, finite size or the fallback, with one warning naming the collider.</summary>
    internal float CheckSize(float v, float fallback, string what)
    {
        if (float.IsFinite(v) && v > 0f)
        {
            return v;
        }

        Diagnostics.Log.Warning($"{GetType().Name} '{Name}': {what} {v} is not a positive finite size; using {fallback}");
        return fallback;
    }

    internal static Vector3 AbsScale(Vector3 s)
    {
        var a = Vector3.Abs(s);
        return new Vector3(MathF.Max(a.X, 1e-4f), MathF.Max(a.Y, 1e-4f), MathF.Max(a.Z, 1e-4f));
    }
}
