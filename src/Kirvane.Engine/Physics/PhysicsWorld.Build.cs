using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kirvane.Engine.Physics;

// Flush: the pending registrations, shape changes and mass changes become library bodies and shapes.
public sealed partial class PhysicsWorld
{
    /// <summary>Applies pending registrations and shape changes.</summary>
    internal void Flush()
    {
        if (!_dirty || _disposed)
        {
            return;
        }

        _dirty = false;
        // Parts of the world that are going at the end of this frame (a cut piece's bones on the other side) are
        // left unbuilt: a query between now and then would otherwise make library bodies only to throw them away.
        var kept = 0;
        for (var i = 0; i < _newBodies.Count; i++)
        {
            var rb = _newBodies[i];
            if (IsGoing(rb))
            {
                _newBodies[kept++] = rb;
                continue;
            }

            CreateBody(rb);
        }

        _newBodies.RemoveRange(kept, _newBodies.Count - kept);
        var deferred = kept > 0;
        kept = 0;
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (c.Registered && !c.IsDestroyed && c.Shapes.Count == 0 && (IsGoing(c) || NearestBody(c) is { Body: null } waiting && IsGoing(waiting)))
            {
                // Still queued: it is built once what it waits for is gone (or never, when it goes itself).
                _dirtyColliders[kept++] = c;
                continue;
            }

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

        _dirtyColliders.RemoveRange(kept, _dirtyColliders.Count - kept);
        deferred |= kept > 0;
        for (var i = 0; i < _massDirty.Count; i++)
        {
            _massDirty[i].MassQueued = false;
            RebuildMass(_massDirty[i]);
        }

        _massDirty.Clear();
        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].TryBuild(this);
        }

        // The next flush looks at what waited again (after the frame's destroys it has left the lists).
        _dirty |= deferred;
    }

    /// <summary>True when the component or an object above it was asked to be destroyed at the end of this frame.</summary>
    internal static bool IsGoing(Component c)
    {
        if (c.IsDestroyPending)
        {
            return true;
        }

        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyPending)
            {
                return true;
            }
        }

        return false;
    }

    private void CreateBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body != null || rb.IsDestroyed)
        {
            return;
        }

        var tr = rb.Transform;
        var body = RentBody(rb);
        body.Position = JConv.ToJ(tr.Position);
        body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
        rb.ApplySettings(body);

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
            else if (c.World == null && !c.IsEnabledSelf && !IsGoing(c))
            {
                Prebuild(c, rb);
            }
        }

        _scratchColliders.Clear();
    }

    /// <summary>
    /// A collider switched off on a new body (a ragdoll limb waiting for its fall) gets its shapes made now, while
    /// the body is set up, so switching it on later only attaches them.
    /// </summary>
    private void Prebuild(Collider c, Rigidbody rb)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || NearestBody(c) != rb)
        {
            return;
        }

        PrebuildFor(c, rb);
    }

    /// <summary>Makes <paramref name="c"/>'s shapes in <paramref name="rb"/>'s frame and parks them for its switch-on.</summary>
    private void PrebuildFor(Collider c, Rigidbody rb)
    {
        if (c is MeshCollider or CharacterController)
        {
            return;
        }

        var scale = c.Transform.LossyScale;
        RelativeToHost(c, rb, out var relPos, out var relRot);
        if (c.ParkedIn == _id && CanReuseParked(c, relPos, relRot, scale))
        {
            return;
        }

        c.ParkedShapes.Clear();
        try
        {
            c.BuildShapes(c.ParkedShapes, relRot, relPos, scale, movingBody: true, _shapePool);
        }
        catch (Exception e)
        {
            // Leave it to the build when the collider is switched on, which reports the problem then.
            Log.Exception(e, $"physics: preparing collider '{c.Name}'");
            c.ParkedShapes.Clear();
            return;
        }

        // Room in the owner table and in the lists the shapes join now, so the fall of a whole crowd grows
        // nothing in its frame.
        _preparedShapes += c.ParkedShapes.Count;
        _shapeOwners.EnsureCapacity(_shapeOwners.Count + _preparedShapes);
        c.Shapes.EnsureCapacity(c.ParkedShapes.Count);
        rb.Colliders.EnsureCapacity(rb.Colliders.Count + 1);
        c.BuiltRelativePosition = relPos;
        c.BuiltRelativeRotation = relRot;
        c.ParkedIn = _id;
        c.ParkedShapeVersion = c.ShapeVersion;
        c.ParkedScale = scale;
    }

    /// <summary>The body a collider would ride: the nearest body of this world at or above it, made yet or not.</summary>
    private Rigidbody? NearestBody(Collider c) => BodyAbove(c, this);

    /// <summary>
    /// The nearest body at or above a collider: one of <paramref name="world"/>, or with null any body, in a world
    /// or switched off.
    /// </summary>
    private static Rigidbody? BodyAbove(Collider c, PhysicsWorld? world)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody r && !r.IsDestroyed && (world == null || r.World == world))
                {
                    return r;
                }
            }
        }

        return null;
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
            RelativeToHost(c, host, out var relPos, out var relRot);
            if (c.ParkedIn == _id && CanReuseParked(c, relPos, relRot, scale))
            {
                _scratchShapes.AddRange(c.ParkedShapes);
                _preparedShapes = Math.Max(0, _preparedShapes - c.ParkedShapes.Count);
            }
            else
            {
                c.BuildShapes(_scratchShapes, relRot, relPos, scale, movingBody: true, _shapePool);
                c.BuiltRelativePosition = relPos;
                c.BuiltRelativeRotation = relRot;
            }

            c.ParkedShapes.Clear();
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
            c.ParkedShapes.Clear();
            var body = RentBody(c);
            var isController = c is CharacterController;
            body.MotionType = isController ? MotionType.Kinematic : MotionType.Static;
            body.AffectedByGravity = false;
            body.Position = JConv.ToJ(tr.Position);
            body.Orientation = isController ? JQuaternion.Identity : JConv.ToJ(Quaternion.Normalize(tr.Rotation));
            c.BuildShapes(_scratchShapes, Quaternion.Identity, Vector3.Zero, scale, movingBody: isController, _shapePool);
            foreach (var s in _scratchShapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
            }

            ApplyMaterial(body, c.Material);
            c.OwnBody = body;
        }

        _scratchShapes.Clear();
        c.SyncedVersion = tr.Version;
        c.SyncedScale = scale;
    }

    /// <summary>
    /// Where the collider's object sits in its body's frame, from the transforms: the body is about to be placed
    /// at its transform, and a collider on the body's own object sits at the body's origin whatever the body's
    /// last simulated pose (a kinematic limb animated since the last step would otherwise keep that lag as an offset).
    /// </summary>
    private static void RelativeToHost(Collider c, Rigidbody host, out Vector3 relPos, out Quaternion relRot)
    {
        if (c.GameObject == host.GameObject)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
            return;
        }

        var ht = host.Transform;
        var tr = c.Transform;
        var inv = Quaternion.Conjugate(Quaternion.Normalize(ht.Rotation));
        relPos = Vector3.Transform(tr.Position - ht.Position, inv);
        relRot = Quaternion.Normalize(inv * tr.Rotation);
    }

    /// <summary>Parked shapes fit when nothing about the collider changed while it was off (same tolerances as a move within the body).</summary>
    private static bool CanReuseParked(Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var parked = c.ParkedShapes;
        if (parked.Count == 0 || c.ParkedShapeVersion != c.ShapeVersion)
        {
            return false;
        }

        if (Vector3.DistanceSquared(scale, c.ParkedScale) > 1e-10f
            || Vector3.DistanceSquared(relPos, c.BuiltRelativePosition) > 1e-8f
            || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRelativeRotation)) < 0.99999f)
        {
            return false;
        }

        for (var i = 0; i < parked.Count; i++)
        {
            if (parked[i].RigidBody != null)
            {
                return false;
            }
        }

        return true;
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
}
