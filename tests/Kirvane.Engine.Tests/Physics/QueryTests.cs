/*
 * Fires rays, sweeps and overlaps at a fixed row of targets and compares hits, order and distances
 * with values worked out by hand. The constructor builds the row and steps once, and xUnit creates
 * a new instance for each case, so a test may move a target without disturbing the others. Hits
 * land in a shared buffer, of which only the returned count is valid.
 */
using System.Numerics;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// Rays and sweeps along +z from the origin against a row of targets: a box at z = 5 (layer 0), a sphere at
/// z = 10 (layer 8), a capsule at z = 15 (layer 9), a trigger box at z = 20 (layer 0), and a box around the
/// origin (layer 10) that every volume query overlaps at its start.
/// </summary>
public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene _s = new();
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public QueryTests()
    {
        _s.Box("box", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        _s.Sphere("sphere", new Vector3(0, 0, 10), 1f, layer: 8);
        _s.Capsule("capsule", new Vector3(0, 0, 15), 0.5f, 3f, layer: 9);
        _s.Box("trigger", new Vector3(0, 0, 20), new Vector3(2, 2, 2), trigger: true);
        _s.Box("start", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 10);
        _s.Steps(1);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// All layer bits except 10, which leaves out the box around the origin.
    /// </summary>
    private const int NoStart = ~(1 << 10);

    /// <summary>
    /// Distances are the target's near surface less the reach of the query shape. The box at z = 5
    /// begins at 4, so a ray gives 4, a box of half extent 0.5 gives 3.5 and a sphere of radius
    /// 0.25 gives 3.75. A shape that overlaps at its start reports 0.
    /// </summary>
    public static TheoryData<string, int, QueryTriggers, string> Cases => new()
    {
        // query, mask, triggers, expected "name@distance" in order
        { "ray", NoStart, QueryTriggers.Ignore, "box@4 sphere@9 capsule@14.5" },
        { "ray", NoStart, QueryTriggers.Collide, "box@4 sphere@9 capsule@14.5 trigger@19" },
        { "ray", NoStart & ~(1 << 8), QueryTriggers.Ignore, "box@4 capsule@14.5" },
        { "ray", -1, QueryTriggers.Ignore, "box@4 sphere@9 capsule@14.5" }, // the ray starts inside "start": not a hit
        { "box", -1, QueryTriggers.Ignore, "start@0 box@3.5 sphere@8.5 capsule@14" },
        { "box", -1, QueryTriggers.Collide, "start@0 box@3.5 sphere@8.5 capsule@14 trigger@18.5" },
        { "box", 1 << 9, QueryTriggers.Collide, "capsule@14" },
        { "sphere", -1, QueryTriggers.Ignore, "start@0 box@3.75 sphere@8.75 capsule@14.25" },
        { "sphere", (1 << 8) | (1 << 9), QueryTriggers.Ignore, "sphere@8.75 capsule@14.25" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HitsComeNearestFirstWithMasksAndTriggerChoice(string query, int mask, QueryTriggers triggers, string expected)
    {
        var n = query switch
        {
            "ray" => _s.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, _hits, 100f, mask, triggers),
            "box" => _s.World.BoxCastNonAlloc(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, _hits, Quaternion.Identity, 100f, mask, triggers),
            _ => _s.World.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitZ, _hits, 100f, mask, triggers),
        };
        // Taking n entries skips unused slots, and rounding to two decimals hides small solver
        // errors from the text comparison.
        var got = string.Join(" ", _hits.Take(n).Select(h => $"{h.Collider.Name}@{Math.Round(h.Distance, 2)}"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void HitRecordsCarryPointAndNormalFacingTheQuery()
    {
        Assert.True(_s.World.Raycast(new Vector3(0.3f, 0.2f, 1f), Vector3.UnitZ, out var hit, 100f, NoStart, QueryTriggers.Ignore));
        Assert.Equal("box", hit.Collider.Name);
        Assert.Equal(new Vector3(0.3f, 0.2f, 4f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The box's front starts at 2.5 and meets the face at 4 after 1.5. A distance of 3 carries
        // it only to 5.5, short of the sphere at 9, so there is one hit.
        var n = _s.World.BoxCastNonAlloc(new Vector3(0, 0, 2), new Vector3(0.5f), Vector3.UnitZ, _hits, Quaternion.Identity, 3f, NoStart, QueryTriggers.Ignore);
        Assert.Equal(1, n);
        Assert.Equal(1.5f, _hits[0].Distance, 3);
        Assert.Equal(4f, _hits[0].Point.Z, 2);
        Assert.True(Vector3.Dot(_hits[0].Normal, -Vector3.UnitZ) > 0.99f, $"normal {_hits[0].Normal}");
    }

    [Fact]
    public void MaxDistanceAndBufferSizeLimitTheHits()
    {
        // A reach of 8 takes in the box at 4 but not the sphere at 9.
        Assert.Equal(1, _s.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, _hits, 8f, NoStart, QueryTriggers.Ignore));
        var two = new RaycastHit[2];
        // Five targets lie on this path but only two fit; the two nearest must be kept, not
        // whichever two are found first.
        var n = _s.World.BoxCastNonAlloc(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, two, Quaternion.Identity, 100f, -1, QueryTriggers.Collide);
        Assert.Equal(2, n);
        Assert.Equal("start", two[0].Collider.Name);
        Assert.Equal("box", two[1].Collider.Name);
    }

    [Fact]
    public void OverlapsFindWhatTheVolumeTouches()
    {
        var cols = new Collider[8];
        // The volume spans z from 5.9 to 9.1, so it reaches 0.1 into both the box, which ends at
        // 6, and the sphere, which begins at 9.
        var n = _s.World.OverlapSphereNonAlloc(new Vector3(0, 0, 7.5f), 1.6f, cols);
        // Names are sorted because this test checks only which colliders are found, not their
        // order.
        Assert.Equal(new[] { "box", "sphere" }, cols.Take(n).Select(c => c.Name).OrderBy(x => x));
        n = _s.World.OverlapBoxNonAlloc(new Vector3(0, 0, 20), new Vector3(0.2f), cols, Quaternion.Identity, -1, QueryTriggers.Ignore);
        Assert.Equal(0, n);
        n = _s.World.OverlapBoxNonAlloc(new Vector3(0, 0, 20), new Vector3(0.2f), cols, Quaternion.Identity, -1, QueryTriggers.Collide);
        Assert.Equal("trigger", Assert.Single(cols.Take(n)).Name);
    }

    [Fact]
    public void ZeroDirectionOrBadSizesWarnAndFallBack()
    {
        Assert.False(_s.World.Raycast(Vector3.Zero, Vector3.Zero, out _));
        // With no direction to travel, the cast reports only what it overlaps where it stands.
        var n = _s.World.BoxCastNonAlloc(Vector3.Zero, new Vector3(0.5f), Vector3.Zero, _hits, Quaternion.Identity, 100f);
        Assert.Equal("start", Assert.Single(_hits.Take(n)).Collider.Name);
        // A NaN centre must produce no hits, not an exception.
        n = _s.World.SphereCastNonAlloc(new Vector3(0, 0, float.NaN), 1f, Vector3.UnitZ, _hits);
        Assert.Equal(0, n);
        n = _s.World.BoxCastNonAlloc(new Vector3(0, 0, 2), new Vector3(-1, 0, 1), Vector3.UnitZ, _hits, Quaternion.Identity, 100f, NoStart, QueryTriggers.Ignore);
        // Despite the negative and zero half extents the cast still runs and finds the box, the
        // sphere and the capsule.
        Assert.Equal(3, n);
    }

    [Fact]
    public void QueriesSeeAStaticColliderMovedByCodeInTheSameFrame()
    {
        var box = _s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, NoStart) ? hit.Collider : null;
        Assert.Equal("box", box!.Name);
        // This moves the box from first in the row to behind everything else, so the nearest hit
        // must become the sphere.
        box.Transform.Position = new Vector3(0, 0, 30);
        // The frame counter is advanced by hand and no step runs, so the query itself has to pick
        // up the new position.
        Kirvane.Engine.Timing.Time.FrameCount++;
        Assert.True(_s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, NoStart, QueryTriggers.Ignore));
        Assert.Equal("sphere", hit.Collider.Name);
    }
}
