/*
 * Turns the current physics and navigation state into coloured line segments. Collect empties the
 * shared list, brings the world up to date, then appends colliders, contacts and navigation
 * triangles in that order, each behind its own switch. Collider shapes draw themselves through a
 * sink that is pointed at the list only for that pass, while contacts and navigation triangles are
 * added directly. The list instance stays the same between calls, so a renderer must finish with
 * it before the next Collect.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Rendering;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Kirvane.Engine.Physics;

/// <summary>
/// The physics debug view as data for the renderer: collider outlines (grey static, green dynamic, dark green
/// sleeping, blue kinematic, cyan character controllers, yellow triggers), contact points with their normals
/// (red) and the navigation mesh's triangles (magenta). Call <see cref="Collect"/> once per drawn frame and draw
/// <see cref="Lines"/>; the list is reused.
/// </summary>
public sealed class PhysicsDebugView
{
    public static readonly Color StaticColor = new(0.6f, 0.6f, 0.6f);
    public static readonly Color DynamicColor = new(0.2f, 0.9f, 0.3f);
    public static readonly Color SleepingColor = new(0.1f, 0.45f, 0.15f);
    public static readonly Color KinematicColor = new(0.3f, 0.5f, 1f);
    public static readonly Color ControllerColor = new(0.2f, 0.9f, 0.9f);
    public static readonly Color TriggerColor = new(1f, 0.9f, 0.1f);
    public static readonly Color ContactColor = new(1f, 0.15f, 0.1f);
    public static readonly Color NavMeshColor = new(0.9f, 0.2f, 0.9f);

    private readonly DebugLineSink _sink = new();

    public bool ShowColliders { get; set; } = true;

    public bool ShowContacts { get; set; } = true;

    public bool ShowNavMesh { get; set; } = true;

    /// <summary>Length of the drawn contact normals.</summary>
    public float NormalLength { get; set; } = 0.3f;

    public List<DebugLine> Lines { get; } = new();

    /// <summary>Refills <see cref="Lines"/> from the scene's physics world and navigation surfaces.</summary>
    public void Collect(Scene scene)
    {
        // Clearing comes before any test, so a scene without a world or surfaces leaves an empty
        // list, not the previous frame's lines.
        Lines.Clear();
        var world = scene.TryGetService<PhysicsWorld>();
        if (world != null && !world.IsDisposed)
        {
            // Registrations and shape changes are queued until a flush; without this, colliders
            // added or altered since the last one would be missing or drawn in their old form.
            world.Flush();
            if (ShowColliders)
            {
                AddColliders(world);
            }

            if (ShowContacts)
            {
                AddContacts(world);
            }
        }

        // Kept outside the world check, so navigation triangles show even in a scene with no
        // physics world.
        if (ShowNavMesh)
        {
            var nav = scene.TryGetService<NavWorld>();
            if (nav != null)
            {
                foreach (var s in nav.Surfaces)
                {
                    if (s.NavMesh != null)
                    {
                        AddNavMesh(s.NavMesh);
                    }
                }
            }
        }
    }

    private void AddColliders(PhysicsWorld world)
    {
        // The sink must have its target before any shape draws, and its colour is set once per
        // collider because the shapes only hand it geometry.
        _sink.Lines = Lines;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            _sink.Color = ColorOf(c);
            foreach (var s in c.Shapes)
            {
                // A shape attached to no body is skipped, since it has no pose in the world to be
                // drawn at.
                if (s.RigidBody != null)
                {
                    s.DebugDraw(_sink);
                }
            }
        }

        // Dropping the target ends the sink's use of the list once the pass is over.
        _sink.Lines = null;
    }

    /// <summary>
    /// The first match wins, so the order matters: a kinematic trigger is yellow, not blue, and a
    /// controller is recognised by type before its body is looked at.
    /// </summary>
    private static Color ColorOf(Collider c)
    {
        if (c.IsTrigger)
        {
            return TriggerColor;
        }

        if (c is CharacterController)
        {
            return ControllerColor;
        }

        // Host is set only for colliders riding a Rigidbody; one with a static body of its own has
        // none and so comes out grey.
        var body = c.Host?.Body;
        if (body == null)
        {
            return StaticColor;
        }

        if (body.MotionType == MotionType.Kinematic)
        {
            return KinematicColor;
        }

        return body.IsActive ? DynamicColor : SleepingColor;
    }

    private void AddContacts(PhysicsWorld world)
    {
        var contacts = world.J.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            // Taken by reference to avoid copying the whole contact record on each pass.
            ref var cd = ref contacts[i];
            var p1 = JConv.ToN(cd.Body1.Data.Position);
            // A record has four contact slots, and its usage mask tells which are filled. All four
            // are offered and AddContact drops the unused ones.
            AddContact(p1, cd.UsageMask, Jitter2.Dynamics.ContactData.MaskContact0, in cd.Contact0);
            AddContact(p1, cd.UsageMask, Jitter2.Dynamics.ContactData.MaskContact1, in cd.Contact1);
            AddContact(p1, cd.UsageMask, Jitter2.Dynamics.ContactData.MaskContact2, in cd.Contact2);
            AddContact(p1, cd.UsageMask, Jitter2.Dynamics.ContactData.MaskContact3, in cd.Contact3);
        }
    }

    private void AddContact(Vector3 body1, uint usage, uint mask, in Jitter2.Dynamics.ContactData.Contact c)
    {
        if ((usage & mask) == 0)
        {
            return;
        }

        // The stored offset is relative to the first body's position but already along world axes,
        // so it is added without applying that body's rotation.
        var p = body1 + JConv.ToN(c.RelativePosition1);
        var n = JConv.ToN(c.Normal);
        // Half the length of each arm: the flat cross on X and Z measures 0.1 from end to end.
        const float s = 0.05f;
        Lines.Add(new DebugLine(p - new Vector3(s, 0, 0), p + new Vector3(s, 0, 0), ContactColor));
        Lines.Add(new DebugLine(p - new Vector3(0, 0, s), p + new Vector3(0, 0, s), ContactColor));
        Lines.Add(new DebugLine(p, p + n * NormalLength, ContactColor));
    }

    private void AddNavMesh(NavMesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Raises the outline slightly so it doesn't coincide with the ground surface and flicker.
        var lift = new Vector3(0f, 0.02f, 0f);
        // Three indices make a triangle, and an incomplete tail is ignored: with 7 indices the
        // loop runs for 0 and 3, then stops because 6 + 2 is not below 7.
        for (var i = 0; i + 2 < t.Count; i += 3)
        {
            // Walkability is stored per triangle, so the index position is divided by 3: position
            // 6 is triangle 2.
            if (!mesh.IsWalkable(i / 3))
            {
                continue;
            }

            var a = v[t[i]] + lift;
            var b = v[t[i + 1]] + lift;
            var c = v[t[i + 2]] + lift;
            Lines.Add(new DebugLine(a, b, NavMeshColor));
            Lines.Add(new DebugLine(b, c, NavMeshColor));
            Lines.Add(new DebugLine(c, a, NavMeshColor));
        }
    }
}
