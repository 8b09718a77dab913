using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kirvane.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kirvane.Engine.Physics;

// Library bodies are kept for reuse. A body made in play (a room's enemies switching on, the pieces of a cut) would
// otherwise cost a new library body, its lists and sets, and then the growth of those sets in its first steps, while
// the bodies of the pieces that go are thrown away. A body that leaves the world empty (no shapes, constraints or
// contacts left) waits here, static and asleep, and the next body made takes it back as the library makes one new.
public sealed partial class PhysicsWorld
{
    /// <summary>A collider's own body with more shapes than this (a mesh's triangles) is removed, not emptied for reuse.</summary>
    private const int MaxShapesToEmpty = 16;

    // Newest last. The newest usable body is handed out first: a body that served before keeps the capacity its
    // contact and constraint sets grew to, so the step grows nothing for it again.
    private readonly List<(JBody Body, int Since)> _freeBodies = new();
    private int _librarySteps;

    // The settings of a body as the library makes it, read off the first one made in this world: a body taken back
    // gets them again, so nothing a body set for its last owner carries over.
    private BodySettings? _fresh;

    private readonly ShapePool _shapePool = new();

    /// <summary>Convex shapes of destroyed colliders waiting for a collider of the same size.</summary>
    internal ShapePool ShapePool => _shapePool;

    /// <summary>Library bodies waiting for reuse (for tests and the debug view).</summary>
    internal int FreeBodyCount => _freeBodies.Count;

    /// <summary>
    /// Makes sure at least <paramref name="count"/> library bodies wait for reuse, made now: scene-load work, so the
    /// bodies a level makes in play (its enemies' ragdolls, the pieces of its cuts) come from here.
    /// </summary>
    internal void ReserveBodies(int count)
    {
        if (_disposed)
        {
            return;
        }

        _freeBodies.EnsureCapacity(count);
        while (_freeBodies.Count < count)
        {
            var body = J.CreateRigidBody();
            body.BeginCollide += _onBeginCollide;
            Fresh(body);
            ToFree(body);
        }
    }

    /// <summary>
    /// After the scene's objects are built: switched-off bodies (a room's enemies until the room starts) get their
    /// colliders' shapes now, and library bodies wait for them, for what the load still has to build at the first
    /// step (static colliders get bodies of their own), and, from what is left over, for the pieces of cuts.
    /// </summary>
    internal void OnSceneLoaded(Scene scene)
    {
        if (_disposed)
        {
            return;
        }

        var bodies = new List<Rigidbody>();
        scene.FindObjectsOfType(bodies, includeInactive: true);
        var off = 0;
        foreach (var rb in bodies)
        {
            if (!rb.IsDestroyed && rb.World == null)
            {
                off++;
                Prepare(rb);
            }
        }

        ReserveBodies(_freeBodies.Count + off + _newBodies.Count + _dirtyColliders.Count);

        // The step's tables grow with the fights (triggers overlapping, contacts begun, callbacks to deliver); room
        // for a crowded room now keeps that growth out of play. Their order does not depend on their capacity.
        _pairs.EnsureCapacity(256);
        _endedPairs.EnsureCapacity(64);
        _events.EnsureCapacity(512);
        _begun.EnsureCapacity(128);
        LastContacts.EnsureCapacity(128);
    }

    /// <summary>A destroyed collider's shapes, kept from its last switch-off or made ahead for it, go to the shape pool.</summary>
    internal void ReleaseShapes(Collider c)
    {
        if (_disposed || c.ParkedIn != _id)
        {
            return;
        }

        foreach (var s in c.ParkedShapes)
        {
            if (s is ColliderShape cs)
            {
                _shapePool.Return(cs);
            }
        }

        c.ParkedShapes.Clear();
    }

    /// <summary>A library body as the library makes one (dynamic, awake, default settings), reused when one waits.</summary>
    private JBody RentBody(object tag)
    {
        JBody body;

        // The library decides at one step that a body goes to sleep and sends it to sleep at the next; a wake-up
        // asked for in between is lost, and the body would hang where it is for good. A body that went static
        // just one step ago is in that gap, so it waits a step more.
        var at = _freeBodies.Count - 1;
        while (at >= 0 && _librarySteps - _freeBodies[at].Since == 1)
        {
            at--;
        }

        if (at >= 0)
        {
            body = _freeBodies[at].Body;
            _freeBodies.RemoveAt(at);
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = true;
            body.SetActivationState(true);
        }
        else
        {
            body = J.CreateRigidBody();
            body.BeginCollide += _onBeginCollide;
            Fresh(body);
        }

        body.Tag = tag;
        return body;
    }

    /// <summary>Takes a library body out of play: kept for reuse when nothing is left on it, else removed from the library's world.</summary>
    private void ReturnBody(JBody body)
    {
        if (_disposed || !body.IsValid)
        {
            return;
        }

        if (_fresh is not { } fresh || body.World != J || body.Shapes.Count != 0 || body.Constraints.Count != 0 || body.Contacts.Count != 0
            || body.Connections.Count != 0)
        {
            J.Remove(body);
            return;
        }

        body.Tag = null;
        fresh.ApplyTo(body);
        var unit = JSymmetricMatrix.Identity;
        body.SetMassInertia(in unit, 1f);
        body.Position = JVector.Zero;
        body.Orientation = JQuaternion.Identity;
        ToFree(body);
    }

    private void ToFree(JBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            // A static body has neither (the library refuses them), and going static clears the queued forces.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        body.AffectedByGravity = false;

        // Static: out of the solver while it waits; the library puts it to sleep at its next step.
        body.MotionType = MotionType.Static;
        _freeBodies.Add((body, _librarySteps));
    }

    private void Fresh(JBody body) => _fresh ??= BodySettings.Of(body);
}
