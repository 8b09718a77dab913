/*
 * Answers a caller's spatial question in a fixed order: clean the input, sync the world, gather
 * candidate shapes from the broad-phase tree, filter them by collider, test each survivor exactly,
 * then clear the buffer. Rays use the shape's own ray test; sweeps try a closed-form solution
 * first and fall back to the library's narrow phase; overlaps go straight to the narrow phase.
 * Candidate and single-hit buffers are shared by the queries of one instance, so a query must
 * finish with them before another starts, and calls can't run in parallel.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Ray casts, sweeps and overlaps of one world. Candidates come from the broad-phase tree into a reused array;
/// exact tests run per shape; hits are kept sorted by distance, one per collider (a mesh's nearest triangle).
/// </summary>
internal sealed class QueryEngine
{
    /// <summary>Sweeps without a length stop here, so the candidate box stays finite.</summary>
    public const float MaxSweepDistance = 1000f;

    private readonly PhysicsWorld _world;

    /// <summary>
    /// Shared scratch for candidates, valid from a gather call up to the matching ClearCandidates.
    /// It may be replaced by a larger array during a gather, so read it through the field and don't
    /// hold a reference across queries.
    /// </summary>
    internal IDynamicTreeProxy[] Candidates = new IDynamicTreeProxy[256];

    public QueryEngine(PhysicsWorld world) => _world = world;

    /// <summary>
    /// The global switch is read at query time, so changing it affects the next UseGlobal query. A
    /// value other than Collide or UseGlobal leaves triggers out.
    /// </summary>
    private static bool IncludeTriggers(QueryTriggers t) =>
        t == QueryTriggers.Collide || (t == QueryTriggers.UseGlobal && Physics.QueriesHitTriggers);

    /// <summary>
    /// Registration is tested first, so a collider that has left the world is rejected before its
    /// game object and layer are read.
    /// </summary>
    internal static bool Accept(Collider c, int mask, bool triggers) =>
        c.Registered && (triggers || !c.IsTrigger) && Layers.InMask(c.GameObject.Layer, mask);

    /// <summary>
    /// Returns false on input that can't form a ray, and the caller then reports no hits. Positive
    /// infinity passes as a distance, since the ray tests just compare against it. CheckVolume is
    /// more lenient with a zero direction or a bad distance.
    /// </summary>
    private static bool CheckRay(Vector3 origin, Vector3 direction, ref float maxDistance, string query, out Vector3 dir)
    {
        dir = default;
        if (!MathEx.IsFinite(origin) || !MathEx.IsFinite(direction))
        {
            Log.Warning($"Physics.{query}: non-finite origin {origin} or direction {direction}; no hits");
            return false;
        }

        var len = direction.Length();
        if (len < 1e-8f)
        {
            Log.Warning($"Physics.{query}: zero direction; no hits");
            return false;
        }

        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            Log.Warning($"Physics.{query}: max distance {maxDistance} is not a distance; no hits");
            return false;
        }

        // A unit direction makes the ray parameter a distance in world units: a direction of (0,
        // 0, 5) becomes (0, 0, 1), and maxDistance isn't scaled by the 5.
        dir = direction / len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!CheckRay(origin, direction, ref maxDistance, "Raycast", out var dir))
        {
            return false;
        }

        // Syncing has to come before the gather, because the candidates are a snapshot of the tree
        // at that moment.
        _world.SyncForQuery();
        var n = GatherRay(origin, dir);
        var include = IncludeTriggers(triggers);
        // Shrinks to each accepted hit, so one pass finds the nearest without sorting. With a
        // limit of 10 and hits at 7, 9 and 4, it goes 10, 7, stays 7, then 4.
        var best = maxDistance;
        var found = false;
        var o = JConv.ToJ(origin);
        var d = JConv.ToJ(dir);
        for (var i = 0; i < n; i++)
        {
            if (Candidates[i] is not RigidBodyShape s || s is not IColliderShape cs || !Accept(cs.Owner, mask, include))
            {
                continue;
            }

            // A hit at exactly the origin (lambda 0) isn't reported, while one at exactly the
            // limit is. On equal distances the later candidate replaces the earlier, and as
            // candidates are sorted by shape id the outcome is repeatable.
            if (s.RayCast(in o, in d, out var normal, out var lambda) && lambda > 0f && lambda <= best)
            {
                best = lambda;
                found = true;
                hit = new RaycastHit { Collider = cs.Owner, Distance = lambda, Point = origin + dir * lambda, Normal = JConv.ToN(normal) };
            }
        }

        ClearCandidates(n);
        return found;
    }

    /// <summary>
    /// Like Raycast, but tests against the fixed maxDistance and lets Insert sort and drop the
    /// farthest when the buffer is full. Returns the number of hits written; slots from that index
    /// on keep their old contents.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        if (results == null || results.Length == 0 || !CheckRay(origin, direction, ref maxDistance, "RaycastNonAlloc", out var dir))
        {
            return 0;
        }

        _world.SyncForQuery();
        var n = GatherRay(origin, dir);
        var include = IncludeTriggers(triggers);
        var count = 0;
        var o = JConv.ToJ(origin);
        var d = JConv.ToJ(dir);
        for (var i = 0; i < n; i++)
        {
            if (Candidates[i] is not RigidBodyShape s || s is not IColliderShape cs || !Accept(cs.Owner, mask, include))
            {
                continue;
            }

            if (s.RayCast(in o, in d, out var normal, out var lambda) && lambda > 0f && lambda <= maxDistance)
            {
                Insert(results, ref count, new RaycastHit { Collider = cs.Owner, Distance = lambda, Point = origin + dir * lambda, Normal = JConv.ToN(normal) });
            }
        }

        ClearCandidates(n);
        return count;
    }

    public int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance, int mask, QueryTriggers triggers)
    {
        if (results == null || results.Length == 0 || !CheckVolume(center, direction, orientation, ref maxDistance, "BoxCastNonAlloc", out var dir, out var q))
        {
            return 0;
        }

        var h = CheckExtents(halfExtents, "BoxCastNonAlloc");
        var box = SupportPrimitives.CreateBox(JConv.ToJ(h));
        // The tree needs world-aligned extents, so the rotated box is enclosed by BoxExtents,
        // while the closed-form tests take the unrotated half sizes h along with q.
        return SweepAll(ref box, q, center, BoxExtents(h, q), dir, maxDistance, results, mask, IncludeTriggers(triggers), null, ShapeKind.Box, h, 0f);
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        if (results == null || results.Length == 0 || !CheckVolume(origin, direction, Quaternion.Identity, ref maxDistance, "SphereCastNonAlloc", out var dir, out var q))
        {
            return 0;
        }

        var r = CheckRadius(radius, "SphereCastNonAlloc");
        var sphere = SupportPrimitives.CreateSphere(r);
        return SweepAll(ref sphere, q, origin, new Vector3(r), dir, maxDistance, results, mask, IncludeTriggers(triggers), null, ShapeKind.Sphere, Vector3.Zero, r);
    }

    /// <summary>
    /// Reused so that SphereCast allocates nothing.
    /// </summary>
    private readonly RaycastHit[] _one = new RaycastHit[1];

    /// <summary>
    /// Runs the multi-hit sweep with room for one result; Insert keeps the nearest when full, so
    /// that one is the closest hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        var n = SphereCastAll(origin, radius, direction, _one, maxDistance, mask, triggers);
        hit = n > 0 ? _one[0] : default;
        // Lets go of the collider, which the buffer would otherwise keep alive until the next
        // cast.
        _one[0] = default;
        return n > 0;
    }

    /// <summary>
    /// Fills results with distinct colliders and returns how many. They come in shape order, not by
    /// distance, and the search ends when the array is full, so a short array doesn't hold the
    /// nearest ones.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int mask, QueryTriggers triggers)
    {
        if (results == null || results.Length == 0)
        {
            return 0;
        }

        if (!MathEx.IsFinite(center) || !MathEx.IsFinite(orientation))
        {
            Log.Warning($"Physics.OverlapBoxNonAlloc: non-finite centre {center} or orientation; no hits");
            return 0;
        }

        var q = NormalizeOrientation(orientation);
        var h = CheckExtents(halfExtents, "OverlapBoxNonAlloc");
        var box = SupportPrimitives.CreateBox(JConv.ToJ(h));
        return OverlapAll(ref box, q, center, BoxExtents(h, q), results, mask, IncludeTriggers(triggers));
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int mask, QueryTriggers triggers)
    {
        if (results == null || results.Length == 0)
        {
            return 0;
        }

        if (!MathEx.IsFinite(center))
        {
            Log.Warning($"Physics.OverlapSphereNonAlloc: non-finite centre {center}; no hits");
            return 0;
        }

        var r = CheckRadius(radius, "OverlapSphereNonAlloc");
        var sphere = SupportPrimitives.CreateSphere(r);
        return OverlapAll(ref sphere, Quaternion.Identity, center, new Vector3(r), results, mask, IncludeTriggers(triggers));
    }

    /// <summary>
    /// Every accepted collider the support shape touches moving from <paramref name="position"/> along
    /// <paramref name="dir"/> (unit) for <paramref name="maxDistance"/>; start overlaps come first with distance 0.
    /// </summary>
    internal int SweepAll<T>(ref T support, Quaternion orientation, Vector3 position, Vector3 extents, Vector3 dir, float maxDistance, RaycastHit[] results, int mask, bool triggers, Collider? exclude, ShapeKind kind, Vector3 half, float radius)
        where T : ISupportMappable
    {
        _world.SyncForQuery();
        // Also turns an infinite length into a finite one; infinity times a zero component of dir
        // would make the end point NaN.
        var dist = MathF.Min(maxDistance, MaxSweepDistance);
        var end = position + dir * dist;
        // The box covers the whole path, not just the end points. Moving 10 along X from 0 with
        // extents of 0.5 spans -0.5 to 10.5 on X.
        var min = Vector3.Min(position, end) - extents;
        var max = Vector3.Max(position, end) + extents;
        var aabb = new JBoundingBox(JConv.ToJ(min), JConv.ToJ(max));
        var n = GatherBox(aabb);
        var count = 0;
        var ori = JConv.ToJ(orientation);
        var pos = JConv.ToJ(position);
        var sweepA = JConv.ToJ(dir);
        // The target is treated as at rest, so lambda is the distance travelled by the moving
        // shape alone.
        var sweepB = JVector.Zero;
        for (var i = 0; i < n; i++)
        {
            if (Candidates[i] is not RigidBodyShape s || s is not IColliderShape cs || cs.Owner == exclude || !Accept(cs.Owner, mask, triggers))
            {
                continue;
            }

            var body = s.RigidBody;
            if (body == null)
            {
                continue;
            }

            // Closed-form tests need a known kind on both sides. A caller passing ShapeKind.Other
            // goes to the narrow phase for all candidates.
            if (s is ColliderShape simple && simple.Kind != ShapeKind.Other && kind != ShapeKind.Other)
            {
                var outcome = ClosedForm(simple, kind, position, orientation, half, radius, dir, dist, out var t, out var hn, out var hp);
                if (outcome == SweepMath.SweepOutcome.Miss)
                {
                    continue;
                }

                // Unknown means the closed form gave no answer, so the pair falls through to the
                // narrow phase instead of counting as a miss.
                if (outcome != SweepMath.SweepOutcome.Unknown)
                {
                    var start = outcome == SweepMath.SweepOutcome.StartOverlap;
                    // Inside a shape at the start there is no face that was hit, so the normal is
                    // set against the motion and the distance to 0.
                    Insert(results, ref count, new RaycastHit { Collider = cs.Owner, Distance = start ? 0f : t, Point = hp, Normal = start ? -dir : hn });
                    continue;
                }
            }

            var oriB = body.Orientation;
            var posB = body.Position;
            // The limit is checked here because the candidate box is wider than the path, and the
            // sweep itself isn't told how far it may go.
            if (!NarrowPhase.Sweep(in support, in s, in ori, in oriB, in pos, in posB, in sweepA, in sweepB, out _, out var pb, out var normal, out var lambda)
                || !float.IsFinite(lambda) || lambda < 0f || lambda > dist)
            {
                continue;
            }

            // A zero distance with no usable normal marks a start overlap. A zero distance with a
            // real normal is a touch at the start and is reported below with that normal.
            if (lambda <= 0f && normal.LengthSquared() < 1e-12f)
            {
                // Overlapping at the start: report the deepest point of the other shape.
                NarrowPhase.Collision(in support, in s, in ori, in oriB, in pos, in posB, out _, out var deep, out _, out _);
                Insert(results, ref count, new RaycastHit { Collider = cs.Owner, Distance = 0f, Point = JConv.ToN(deep), Normal = -dir });
                continue;
            }

            // The sweep's normal is negated so that it faces back towards the moving shape, in
            // line with the -dir used for start overlaps.
            Insert(results, ref count, new RaycastHit { Collider = cs.Owner, Distance = lambda, Point = JConv.ToN(pb), Normal = -JConv.ToN(normal) });
        }

        ClearCandidates(n);
        return count;
    }

    /// <summary>
    /// Picks the formula for a pair of simple kinds, using the target's world pose. The tests run
    /// in order and lean on each other: the last case is reached only when the moving shape isn't a
    /// sphere and the pair isn't box against box.
    /// </summary>
    private static SweepMath.SweepOutcome ClosedForm(ColliderShape target, ShapeKind kind, Vector3 position, Quaternion orientation, Vector3 half, float radius, Vector3 dir, float dist, out float t, out Vector3 normal, out Vector3 point)
    {
        target.WorldPose(out var cb, out var qb);
        if (kind == ShapeKind.Box && target.Kind == ShapeKind.Box)
        {
            return SweepMath.BoxBox(position, orientation, half, cb, qb, target.HalfExtents, dir, dist, out t, out normal, out point);
        }

        if (kind == ShapeKind.Sphere && target.Kind == ShapeKind.Box)
        {
            return SweepMath.SphereBox(position, radius, cb, qb, target.HalfExtents, dir, dist, out t, out normal, out point);
        }

        if (kind == ShapeKind.Sphere)
        {
            return SweepMath.SphereSphere(position, radius, cb, target.Radius, dir, dist, out t, out normal, out point);
        }

        // A moving box against a resting sphere is the sphere moving the other way against the box.
        var r = SweepMath.SphereBox(cb, target.Radius, position, orientation, half, -dir, dist, out t, out var boxFace, out var onBox);
        // Both results are turned back to the real motion: the normal from the box's face to the
        // sphere's surface, the point shifted by the distance travelled. A box of half size 0.5 at
        // 0 moving along +X to a sphere of radius 1 at 5 gives t 3.5; 0.5 on the box becomes 4,
        // the sphere's near side, with normal -X.
        normal = -boxFace;
        point = onBox + dir * t;
        return r;
    }

    private int OverlapAll<T>(ref T support, Quaternion orientation, Vector3 position, Vector3 extents, Collider[] results, int mask, bool triggers)
        where T : ISupportMappable
    {
        _world.SyncForQuery();
        var aabb = new JBoundingBox(JConv.ToJ(position - extents), JConv.ToJ(position + extents));
        var n = GatherBox(aabb);
        var count = 0;
        var ori = JConv.ToJ(orientation);
        var pos = JConv.ToJ(position);
        for (var i = 0; i < n && count < results.Length; i++)
        {
            if (Candidates[i] is not RigidBodyShape s || s is not IColliderShape cs || !Accept(cs.Owner, mask, triggers))
            {
                continue;
            }

            var body = s.RigidBody;
            // Checking for a collider already listed before the exact test saves testing the other
            // triangles of a mesh that has been found.
            if (body == null || Contains(results, count, cs.Owner))
            {
                continue;
            }

            var oriB = body.Orientation;
            var posB = body.Position;
            if (NarrowPhase.Overlap(in support, in s, in ori, in oriB, in pos, in posB))
            {
                results[count++] = cs.Owner;
            }
        }

        ClearCandidates(n);
        return count;
    }

    /// <summary>
    /// Fills Candidates with the shapes whose bounds meet the box, in shape order, and returns
    /// their count. The caller must pass that count to ClearCandidates when done.
    /// </summary>
    internal int GatherBox(JBoundingBox box)
    {
        var sink = new ProxySink(Candidates);
        _world.J.DynamicTree.Query(ref sink, in box);
        // The sink is a struct that may have swapped in a bigger array (256, then 512), so it must
        // be stored back; the old array would be too short for the count.
        Candidates = sink.Items;
        ProxyOrder.Sort(Candidates, sink.Count);
        return sink.Count;
    }

    /// <summary>
    /// The tree gets no length limit, so candidates beyond the maximum distance are included and
    /// the caller has to reject them.
    /// </summary>
    private int GatherRay(Vector3 origin, Vector3 dir)
    {
        var sink = new ProxySink(Candidates);
        var o = JConv.ToJ(origin);
        var d = JConv.ToJ(dir);
        _world.J.DynamicTree.Query(ref sink, in o, in d);
        Candidates = sink.Items;
        ProxyOrder.Sort(Candidates, sink.Count);
        return sink.Count;
    }

    /// <summary>Drops the references so removed shapes are not kept alive by the buffer.</summary>
    internal void ClearCandidates(int n) => Array.Clear(Candidates, 0, n);

    private static bool Contains(Collider[] results, int count, Collider c)
    {
        for (var i = 0; i < count; i++)
        {
            if (results[i] == c)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Inserts by distance (ties keep their order), one entry per collider, keeping the nearest when full.</summary>
    internal static void Insert(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        // Only colliders made of several shapes (meshes) can be met twice.
        var many = hit.Collider.Shapes.Count > 1;
        for (var i = 0; many && i < count; i++)
        {
            if (results[i].Collider != hit.Collider)
            {
                continue;
            }

            if (hit.Distance >= results[i].Distance)
            {
                return;
            }

            // The farther hit on the same mesh is removed before the capacity check, so its slot
            // is free and no other collider is pushed out. With 3, 7, 9 and a new 4 replacing the
            // 7, the list becomes 3, 9 and then 3, 4, 9.
            Array.Copy(results, i + 1, results, i, count - i - 1);
            count--;
            break;
        }

        // When full, the last entry is the farthest and gives way only to a strictly nearer hit.
        // With 2, 5, 9 in three slots, a hit at 4 drops the 9 and gives 2, 4, 5.
        if (count == results.Length)
        {
            if (hit.Distance >= results[count - 1].Distance)
            {
                return;
            }

            count--;
        }

        var j = count;
        // The strict comparison stops behind entries of equal distance, which is what keeps ties
        // in arrival order.
        while (j > 0 && results[j - 1].Distance > hit.Distance)
        {
            results[j] = results[j - 1];
            j--;
        }

        results[j] = hit;
        count++;
    }

    /// <summary>
    /// Only non-finite input makes this fail. A bad distance or zero direction shortens the sweep
    /// to nothing instead, because a volume can still overlap something where it stands.
    /// </summary>
    private static bool CheckVolume(Vector3 origin, Vector3 direction, Quaternion orientation, ref float maxDistance, string query, out Vector3 dir, out Quaternion q)
    {
        dir = MathEx.Up;
        q = Quaternion.Identity;
        if (!MathEx.IsFinite(origin) || !MathEx.IsFinite(direction) || !MathEx.IsFinite(orientation))
        {
            Log.Warning($"Physics.{query}: non-finite origin {origin}, direction {direction} or orientation; no hits");
            return false;
        }

        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            Log.Warning($"Physics.{query}: max distance {maxDistance} is not a distance; only start overlaps are reported");
            maxDistance = 0f;
        }

        var len = direction.Length();
        if (len < 1e-8f)
        {
            Log.Warning($"Physics.{query}: zero direction; only start overlaps are reported");
            maxDistance = 0f;
        }
        else
        {
            dir = direction / len;
        }

        q = NormalizeOrientation(orientation);
        return true;
    }

    private static Quaternion NormalizeOrientation(Quaternion q)
    {
        var l = q.LengthSquared();
        // A default quaternion is all zeros, and normalizing it would divide by zero and spread
        // NaN through the query, so it counts as no rotation.
        return l < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    private static Vector3 CheckExtents(Vector3 h, string query)
    {
        if (MathEx.IsFinite(h) && h.X > 0f && h.Y > 0f && h.Z > 0f)
        {
            return h;
        }

        // Good axes are kept: (1, 0, NaN) becomes (1, 0.001, 0.001). The query still runs with a
        // thin box.
        Log.Warning($"Physics.{query}: half extents {h} must be positive; using 0.001 for the bad axes");
        return new Vector3(
            float.IsFinite(h.X) && h.X > 0f ? h.X : 1e-3f,
            float.IsFinite(h.Y) && h.Y > 0f ? h.Y : 1e-3f,
            float.IsFinite(h.Z) && h.Z > 0f ? h.Z : 1e-3f);
    }

    /// <summary>
    /// Zero, negative, NaN and infinite radii all become 0.001, so the query acts almost like a
    /// point instead of failing.
    /// </summary>
    private static float CheckRadius(float r, string query)
    {
        if (float.IsFinite(r) && r > 0f)
        {
            return r;
        }

        Log.Warning($"Physics.{query}: radius {r} must be positive; using 0.001");
        return 1e-3f;
    }

    /// <summary>World half extents of an oriented box.</summary>
    internal static Vector3 BoxExtents(Vector3 h, Quaternion q)
    {
        // The rows hold the rotated local axes, so each world extent sums one column, with
        // absolute values because a box reaches equally both ways. Half sizes (2, 1, 1) turned 90
        // degrees about Z give (1, 2, 1).
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }
}
