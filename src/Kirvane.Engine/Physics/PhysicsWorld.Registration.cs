using System.Diagnostics;
using Jitter2.Dynamics;

namespace Kirvane.Engine.Physics;

// Components join and leave the world here; the library bodies and shapes follow at the next Flush.
public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody rb)
    {
        Debug.Assert(OnMainThread, $"PhysicsWorld.Register(Rigidbody '{rb.Name}') from a worker thread: enable and disable physics components on the main thread");
        Debug.Assert(rb.World != this, $"Rigidbody '{rb.Name}' is registered twice: it was enabled again without being disabled; the second registration is ignored");
        Debug.Assert(rb.World == null, $"Rigidbody '{rb.Name}' joins a second world while still in another: it has to leave the old one first (Unregister), as MigrateForeign does");
        if (_disposed || rb.World == this)
        {
            return;
        }

        rb.World = this;
        rb.DrawValid = false;
        _newBodies.Add(rb);
        _dirty = true;
    }

    /// <summary>
    /// Takes the body out of the world. With <paramref name="park"/> (the body is switched off, not destroyed) its
    /// colliders keep their shapes, so switching it on again (a pooled coin) builds nothing. Its library body goes to
    /// the free list either way; switched on again, it takes the newest free body that is ready, most often its own.
    /// </summary>
    internal void Unregister(Rigidbody rb, bool park = false)
    {
        Debug.Assert(rb.World == this || rb.World == null, $"Rigidbody '{rb.Name}' leaves a world it does not belong to: call Unregister on its own World");
        if (rb.World != this)
        {
            return;
        }

        rb.World = null;
        rb.DrawValid = false;
        _newBodies.Remove(rb);
        if (rb.MassQueued)
        {
            rb.MassQueued = false;
            _massDirty.Remove(rb);
        }

        _bodies.Remove(rb);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders)
        {
            Detach(c, park);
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
                ReturnBody(rb.Body);
            }

            rb.Body = null;
        }
    }

    /// <summary>
    /// Builds the shapes of the colliders a switched-off body will carry, so that switching it on attaches them. Its
    /// library body is taken from the free list at the switch-on (<see cref="ReserveBodies"/> fills it at load).
    /// Does nothing for a body in a world; shapes already prepared and still fitting are kept.
    /// </summary>
    internal void Prepare(Rigidbody rb)
    {
        Debug.Assert(OnMainThread, $"PhysicsWorld.Prepare(Rigidbody '{rb.Name}') from a worker thread: prepare physics components on the main thread");
        if (_disposed || rb.IsDestroyed || rb.World != null)
        {
            return;
        }

        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        foreach (var c in _scratchColliders)
        {
            if (c.World == null && !c.IsDestroyed && BodyAbove(c, null) == rb)
            {
                PrebuildFor(c, rb);
            }
        }

        _scratchColliders.Clear();
    }

    internal void Register(Collider c)
    {
        Debug.Assert(OnMainThread, $"PhysicsWorld.Register(Collider '{c.Name}') from a worker thread: enable and disable physics components on the main thread");
        Debug.Assert(c.World != this, $"Collider '{c.Name}' is registered twice: it was enabled again without being disabled; the second registration is ignored");
        Debug.Assert(c.World == null, $"Collider '{c.Name}' joins a second world while still in another: it has to leave the old one first (Unregister), as MigrateForeign does");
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
        Debug.Assert(c.World == this || c.World == null, $"Collider '{c.Name}' leaves a world it does not belong to: call Unregister on its own World");
        if (c.World != this)
        {
            return;
        }

        c.Registered = false;
        Detach(c, park: true);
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
        if (!rb.MassQueued)
        {
            rb.MassQueued = true;
            _massDirty.Add(rb);
        }

        _dirty = true;
    }

    internal void MarkJointsDirty() => _dirty = true;

    /// <summary>
    /// Takes the collider's shapes out of the library. With <paramref name="park"/> (the collider is switched off)
    /// shapes taken off a live body are kept for <see cref="Rebind"/> to put back when it is switched on again.
    /// </summary>
    internal void Detach(Collider c, bool park = false)
    {
        if (c.Host != null)
        {
            var hb = c.Host.Body;
            var removed = false;
            if (hb != null && hb.IsValid)
            {
                foreach (var s in c.Shapes)
                {
                    hb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }

                removed = true;
            }

            c.ParkedShapes.Clear();
            if (park && removed && !_disposed && c is not MeshCollider)
            {
                c.ParkedShapes.AddRange(c.Shapes);
                c.ParkedIn = _id;
                c.ParkedShapeVersion = c.ShapeVersion;
                c.ParkedScale = c.SyncedScale;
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
            var own = c.OwnBody;
            if (own.IsValid && !_disposed)
            {
                if (c.Shapes.Count <= MaxShapesToEmpty)
                {
                    // Emptied first, so the body can wait for reuse.
                    foreach (var s in c.Shapes)
                    {
                        own.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    }

                    ReturnBody(own);
                }
                else
                {
                    // A mesh's triangles: taking them off one by one costs far more than the body is worth.
                    J.Remove(own);
                }
            }

            c.OwnBody = null;
        }

        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }

        c.Shapes.Clear();
    }
}
