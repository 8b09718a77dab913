/*
 * Turns the touches of a physics step into events, and the events into callbacks. OnBeginCollide
 * collects new arbiters in _begun; GatherContacts makes CollisionEnter events of them, while
 * GatherTriggers tests trigger overlaps itself and compares them with the pairs remembered in
 * _pairs to tell enter, stay and exit. Both append to _events, which Deliver walks and then
 * clears, so it has to run after them. A pair whose stamp is not the current _stamp was not found
 * overlapping in this pass and has ended.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kirvane.Engine.Physics;

// Contacts and triggers found in a step become callbacks, delivered after the solver on the main thread.
public sealed partial class PhysicsWorld
{
    private void OnBeginCollide(Arbiter arbiter)
    {
        // GatherContacts reads and clears the list without this lock, so it must run when no
        // callback can still be adding.
        lock (_begunGate)
        {
            // The handler is attached to each library body, so an arbiter between two of them can
            // arrive once from each side; only the first is kept.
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
            // Detach drops a shape's id from _shapeOwners, so a contact whose collider has since
            // left finds no owner and is skipped.
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
            {
                continue;
            }

            // Triggers are left to GatherTriggers. The body checks also ensure that c1 belongs to
            // b1, on which the direction of the normal and velocity below depends.
            if (c1.IsTrigger || c2.IsTrigger || BodyOf(c1) != b1 || BodyOf(c2) != b2)
            {
                continue; // a recycled arbiter or a collider rebuilt since
            }

            var point = JConv.ToN(b1.Position);
            var normal = Vector3.UnitY;
            if ((cd.UsageMask & ContactData.MaskContactAll) != 0)
            {
                ref var contact = ref cd.Contact0;
                // Takes the lowest contact slot in use: with only slot 2 set, the tests for 0 and
                // 1 fail and Contact2 is chosen; slot 3 is what remains.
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
                // With no slot in use the point stays at the first body's position and the normal
                // runs from body to body, or straight up if they coincide.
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
                // The query may leave the sink with a different array, so it is handed back for
                // reuse. The buffer is shared with the queries, so none may run inside the loop
                // below.
                _queries.Candidates = sink.Items;
                ProxyOrder.Sort(sink.Items, sink.Count);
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
                    // The reference points into the dictionary's own storage and is valid only
                    // until an entry is added; the one insertion below is on the branch that no
                    // longer uses it.
                    ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                    var known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                    // The same pair can come up again through another shape, or from the other
                    // side when both are triggers; the stamp limits it to one event per step.
                    if (known && pair.Stamp == stamp)
                    {
                        continue;
                    }

                    // A new pair needs a mover, which spares resting colliders the exact test; a
                    // known pair is still tested, or it would end as soon as both came to rest.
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
                        // A and B come from the stored pair, so the sides keep their enter order
                        // even when found from the other trigger.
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

        // Pairs end here for whatever reason they went unstamped: moved apart, unregistered, or on
        // layers that no longer collide. Keys are collected first so that the walk does not alter
        // the dictionary.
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

    /// <summary>
    /// A collider with a host body counts as moving even while that body sleeps; one without counts
    /// only in the step in which PushTransforms stamped its move.
    /// </summary>
    private bool IsMoving(Collider c) => c.Host != null || c is CharacterController || c.MovedStamp == _stamp;

    private static long PairKey(Collider a, Collider b)
    {
        // Ordering the ids gives both directions one key: 7 and 3, or 3 and 7, give 3 * 2^32 + 7.
        // The uint cast keeps a negative id from overwriting the upper half.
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
                    // If A moves at (0,-3,0) onto a still B below it, the event holds normal
                    // (0,-1,0) and velocity (0,3,0); A gets normal (0,1,0) and that velocity, B
                    // the opposite of both.
                    var forA = new CollisionInfo(e.B, e.A, e.Point, -e.Normal, e.RelativeVelocity);
                    var forB = new CollisionInfo(e.A, e.B, e.Point, e.Normal, -e.RelativeVelocity);
                    CallbackDispatch.Collision(e.A, forA);
                    CallbackDispatch.Collision(e.B, forB);
                    break;
            }
        }

        _events.Clear();
    }
}
