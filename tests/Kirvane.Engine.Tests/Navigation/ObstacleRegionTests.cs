using System.Numerics;
using Kirvane.Engine.Navigation;
using Xunit;

namespace Kirvane.Engine.Tests.Navigation;

/// <summary>
/// A mesh built with removable obstacles as regions of their own, with some of them gone, must let agents do what a
/// build from nothing with only the standing ones does: the same ground is walkable, the same places are reachable,
/// and no path leaves the ground of the build from nothing.
/// </summary>
public sealed class ObstacleRegionTests
{
    private const float Radius = 0.4f;

    private static Vector2[] Square(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    // Two 10 × 10 floors with a wall between them (a door at z in [-1, 1]).
    private static readonly List<NavMeshBuilder.Floor> Floors = [new(Square(-10, -5, 0, 5), 0f), new(Square(0, -5, 10, 5), 0f)];
    private static readonly Vector2[][] Walls = [Square(-0.2f, -5, 0.2f, -1), Square(-0.2f, 1, 0.2f, 5)];

    // 0: alone in the left room; 1 and 2 overlap; 3 leans on the wall; 4 blocks the door; 5 hangs over the floor's
    // edge; 6 lies off every floor.
    private static readonly Vector2[][] Crates =
    [
        Square(-7, -1, -5, 3),
        Square(3, -4, 5, -2),
        Square(4.5f, -3, 6, 0),
        Square(-2, 2, -0.2f, 4),
        Square(-1.5f, -0.5f, 1.5f, 0.5f),
        Square(8, 3, 11, 6),
        Square(20, 20, 21, 21),
    ];

    public static TheoryData<string, bool[]> States => new()
    {
        { "all standing", [true, true, true, true, true, true, true] },
        { "all gone", [false, false, false, false, false, false, false] },
        { "door crate gone", [true, true, true, true, false, true, true] },
        { "overlapping pair gone", [true, false, false, true, true, true, true] },
        { "one of an overlapping pair gone", [true, false, true, true, true, true, true] },
        { "the other of the pair gone", [true, true, false, true, true, true, true] },
        { "crates at the wall and the edge gone", [true, true, true, false, true, false, true] },
        { "only the lone crate stands", [true, false, false, false, false, false, false] },
    };

    private static NavMesh Fresh(bool[] standing)
    {
        var walls = new List<Vector2[]>(Walls);
        for (var i = 0; i < Crates.Length; i++)
        {
            if (standing[i])
            {
                walls.Add(Crates[i]);
            }
        }

        return NavMeshBuilder.Build(Floors, walls, Radius);
    }

    private static IEnumerable<Vector3> Grid()
    {
        // Off the 5 cm lattice every outline lies on, so no sample sits on a border that rounding may move.
        for (var x = -10f; x <= 10f; x += 0.25f)
        {
            for (var z = -5f; z <= 5f; z += 0.25f)
            {
                yield return new Vector3(x + 0.0123f, 0f, z + 0.0123f);
            }
        }
    }

    private static readonly Vector3[] Ends =
    [
        new(-8, 0, 0), new(-8, 0, 4), new(-6, 0, -3.5f), new(-1, 0, 0), new(2, 0, 4), new(4, 0, -1),
        new(4, 0, -3), new(5.3f, 0, -1.5f), new(4.7f, 0, -2.5f), new(8, 0, -4), new(8, 0, 0), new(-6, 0, 1),
        new(-1, 0, 3), new(1, 0, 0),
    ];

    /// <summary>Every open edge of the walkable triangles is a border of the build from nothing too, not a seam.</summary>
    private static void AssertNoSeams(NavMesh expected, NavMesh actual, string state)
    {
        var v = actual.Vertices;
        var t = actual.Triangles;
        for (var i = 0; i < actual.TriangleCount; i++)
        {
            if (!actual.IsWalkable(i))
            {
                continue;
            }

            var centre = (v[t[i * 3]] + v[t[i * 3 + 1]] + v[t[i * 3 + 2]]) / 3f;
            for (var e = 0; e < 3; e++)
            {
                var nb = actual.Neighbour(i, e);
                if (nb >= 0 && actual.IsWalkable(nb))
                {
                    continue;
                }

                var mid = (v[t[i * 3 + e]] + v[t[i * 3 + (e + 1) % 3]]) * 0.5f;
                var outward = mid - centre;
                outward.Y = 0f;
                var beyond = mid + Vector3.Normalize(outward) * 0.02f;
                Assert.False(expected.IsOnMesh(beyond), $"{state}: a seam at {mid}; walkable beyond it from nothing");
            }
        }
    }

    private static void AssertAgentsCanDoTheSame(NavMesh expected, NavMesh actual, string state)
    {
        AssertNoSeams(expected, actual, state);
        foreach (var p in Grid())
        {
            Assert.True(expected.IsOnMesh(p) == actual.IsOnMesh(p), $"{state}: walkable at {p} differs");
        }

        var want = new List<Vector3>();
        var got = new List<Vector3>();
        foreach (var a in Ends)
        {
            foreach (var b in Ends)
            {
                var wantStatus = expected.FindPath(a, b, want);
                Assert.True(wantStatus == actual.FindPath(a, b, got), $"{state}: {a} to {b} is {wantStatus} from nothing");

                // Out of reach, the nearest reachable point is told by triangle, so other triangles end it elsewhere.
                var slack = wantStatus == NavPathStatus.Complete ? 0.05f : 0.5f;
                Assert.True(Vector3.Distance(got[^1], b) < Vector3.Distance(want[^1], b) + slack, $"{state}: {a} to {b} ends at {got[^1]}, not {want[^1]}");
                for (var i = 0; i + 1 < got.Count; i++)
                {
                    var steps = Math.Max(1, (int)(Vector3.Distance(got[i], got[i + 1]) / 0.05f));
                    for (var k = 0; k <= steps; k++)
                    {
                        var p = Vector3.Lerp(got[i], got[i + 1], k / (float)steps);
                        var q = expected.ClosestPoint(p, out _);
                        Assert.True(Vector3.Distance(p, q) < 0.01f, $"{state}: {a} to {b} leaves the ground at {p}");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(States))]
    public void OpeningRegionsMatchesABuildFromNothing(string state, bool[] standing)
    {
        var mesh = NavMeshBuilder.Build(Floors, Walls, Crates, Radius);
        Assert.True(mesh.TryApplyObstacles(standing), state);
        AssertAgentsCanDoTheSame(Fresh(standing), mesh, state);
    }

    /// <summary>One mesh taken through every state in turn shows each exactly as a build from nothing would.</summary>
    [Fact]
    public void AMeshTakenThroughStatesKeepsNothingOfTheOneBefore()
    {
        var mesh = NavMeshBuilder.Build(Floors, Walls, Crates, Radius, new NavFloorCache());
        foreach (var row in States)
        {
            var (state, standing) = ((string)row[0], (bool[])row[1]);
            Assert.True(mesh.TryApplyObstacles(standing), state);
            AssertAgentsCanDoTheSame(Fresh(standing), mesh, state);
        }
    }

    [Theory]
    [InlineData("too few states", new[] { true, true })]
    [InlineData("one left out of the build stands", new[] { true, true, true, true, false, true, true, true })]
    public void StatesTheMeshCannotShowAreRefusedAndChangeNothing(string state, bool[] standing)
    {
        // Left out when nothing else has a footprint either: there are no cells, and it still cannot stand.
        var bare = NavMeshBuilder.Build(Floors, Walls, [null, Square(1, 1, 1, 1)], Radius);
        Assert.True(bare.TryApplyObstacles([false, true]));
        Assert.False(bare.TryApplyObstacles([true, true]));

        Vector2[]?[] crates = [.. Crates, null];
        var mesh = NavMeshBuilder.Build(Floors, Walls, crates, Radius);
        Assert.True(mesh.TryApplyObstacles([true, true, true, true, false, true, true, false]));
        Assert.False(mesh.TryApplyObstacles(standing), state);
        AssertAgentsCanDoTheSame(Fresh([true, true, true, true, false, true, true]), mesh, state);
    }
}
