/*
 * Exercises path finding and agents in a scene of two rooms joined by a door, with a crate in the
 * left room and an island that cannot be reached. Path tests query the mesh directly and check the
 * corners against the room's geometry. Agent tests set destinations, advance the loop by a number
 * of frames and then look at where the agents stand. The last tests change the scene and check how
 * the mesh follows.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Navigation;
using Xunit;

namespace Kirvane.Engine.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// Built anew for each test, so a test may destroy the crate or switch off a floor without
    /// affecting the others.
    /// </summary>
    private readonly TwoRooms _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>Samples the path every 10 cm and checks each point against the rooms' geometry.</summary>
    private static void AssertWalkable(NavMesh mesh, IReadOnlyList<Vector3> corners)
    {
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[i + 1];
            // At least one step, so two coinciding corners do not divide by zero. The count is
            // rounded down, so 0.25 m gives 2 steps of 0.125 m.
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.1f));
            for (var k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                Assert.True(mesh.IsOnMesh(p), $"off the mesh at {p}");
                Assert.False(MathF.Abs(p.X + 5f) < 1.35f && MathF.Abs(p.Z) < 2.35f, $"through the crate at {p}");
                // Inside the thickness of the wall a point is allowed only within the door opening
                // around z = 0.
                if (MathF.Abs(p.X) < 0.55f)
                {
                    Assert.True(MathF.Abs(p.Z) < 0.65f, $"through the wall at {p}");
                }
            }
        }
    }

    [Fact]
    public void PathGoesAroundTheObstacleAndThroughTheDoor()
    {
        var corners = new List<Vector3>();
        var status = _r.Mesh.FindPath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), corners);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(-8, 0, 0), corners[0]);
        Assert.Equal(new Vector3(8, 0, 0), corners[^1]);
        // Start and end count as corners, which leaves one to four bends for the crate and the
        // door.
        Assert.InRange(corners.Count, 3, 6);
        AssertWalkable(_r.Mesh, corners);
        // The straight distance is 16. Hugging the bounds used in AssertWalkable, past the crate
        // and through the door, comes to about 17.7, so the range accepts a tight detour and
        // rejects a wide one.
        var length = 0f;
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i], corners[i + 1]);
        }

        Assert.InRange(length, 16.5f, 19.5f); // the funnel pulls the path tight around the crate's corner
    }

    [Fact]
    public void MeshLeavesRoomForTheAgentAtWallsAndEdges()
    {
        Assert.True(_r.Mesh.IsOnMesh(new Vector3(-8, 0, 0)));
        Assert.False(_r.Mesh.IsOnMesh(new Vector3(-9.8f, 0, 0)), "edge shrunk by the radius");
        Assert.False(_r.Mesh.IsOnMesh(new Vector3(-0.3f, 0, 3)), "wall footprint grown by the radius");
        Assert.False(_r.Mesh.IsOnMesh(new Vector3(-5, 0, 0)), "the obstacle is cut out");
        Assert.True(_r.Mesh.IsOnMesh(new Vector3(0, 0, 0)), "the door is open");
        // Directly above the walkable point tested first, so height alone decides.
        Assert.False(_r.Mesh.IsOnMesh(new Vector3(-8, 5, 0)), "too high above the floor");
    }

    [Theory]
    [InlineData(12f, 0f, 9.6f)]   // beyond the right room's far edge
    [InlineData(35f, 0f, 9.6f)]   // on the island, which no path reaches
    public void UnreachableDestinationGivesAPathToTheNearestReachablePoint(float x, float z, float endX)
    {
        var corners = new List<Vector3>();
        // The goal is off the reachable ground in both rows, yet corners are still delivered: the
        // status says Partial and the last corner lies at the right room's edge, the closest the
        // agent can get.
        var status = _r.Mesh.FindPath(new Vector3(-8, 0, 0), new Vector3(x, 0, z), corners);
        Assert.Equal(NavPathStatus.Partial, status);
        Assert.Equal(endX, corners[^1].X, 1);
        AssertWalkable(_r.Mesh, corners);
    }

    [Fact]
    public void AgentWalksThroughTheDoorAndStopsAtItsStoppingDistance()
    {
        var a = _r.Agent("grunt", new Vector3(-8, 0, 0));
        a.Speed = 4f;
        a.StoppingDistance = 1.5f;
        a.SetDestination(new Vector3(8, 0, 0));
        // Sixty frames are one second, so this is ten seconds: enough for 40 m at speed 4, on a
        // path of under 20 m.
        _r.Frames(600);
        var d = Vector3.Distance(a.Transform.Position, new Vector3(8, 0, 0));
        Assert.InRange(d, 1.45f, 1.6f);
        Assert.True(a.Velocity.Length() < 0.05f, $"stopped: {a.Velocity}");
        Assert.True(a.IsOnNavMesh);
        // The remaining distance is measured to the destination itself, not to the point where the
        // agent stops, so it settles near 1.5 and not near 0.
        Assert.InRange(a.RemainingDistance, 1.4f, 1.6f);
    }

    [Fact]
    public void StoppedAgentBrakesAndResumes()
    {
        var a = _r.Agent("grunt", new Vector3(-8, 0, 0));
        a.SetDestination(new Vector3(8, 0, 0));
        _r.Frames(60);
        a.IsStopped = true;
        // Gives the agent a second to brake before its position is noted. After that the
        // comparison is exact, so even a slight drift fails.
        _r.Frames(60);
        var held = a.Transform.Position;
        _r.Frames(30);
        Assert.Equal(held, a.Transform.Position);
        // No new destination is set: stopping must keep the old one for the agent to walk on.
        a.IsStopped = false;
        _r.Frames(30);
        Assert.NotEqual(held, a.Transform.Position);
    }

    [Fact]
    public void AGroupWithOneDestinationDoesNotMergeIntoOnePoint()
    {
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 4; i++)
        {
            // Starts the four in a 2 by 2 block, 0.9 apart: (6, -3), (6.9, -3), (6, -2.1) and
            // (6.9, -2.1).
            var a = _r.Agent("g" + i, new Vector3(6 + (i % 2) * 0.9f, 0, -3 + (i / 2) * 0.9f));
            a.SetDestination(new Vector3(7, 0, 2));
            agents.Add(a);
        }

        _r.Frames(600);
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(d > 0.5f, $"agents {i} and {j} are {d} apart");
            }

            // Keeping apart must not push an agent away from the goal: each still ends within 2 m
            // of it.
            Assert.True(Vector3.Distance(agents[i].Transform.Position, new Vector3(7, 0, 2)) < 2f);
        }
    }

    [Fact]
    public void AgentSpeedFollowsItsLocalClock()
    {
        // The lanes at z = 4 and z = -4 are straight and pass clear of the crate, so distance
        // along x is the whole way covered.
        var slow = _r.Agent("slow", new Vector3(-8, 0, 4));
        slow.GameObject.AddComponent<HalfClock>();
        var fast = _r.Agent("fast", new Vector3(-8, 0, -4));
        slow.SetDestination(new Vector3(-2, 0, 4));
        fast.SetDestination(new Vector3(-2, 0, -4));
        _r.Frames(60);
        // Taken after 60 frames, while the slow agent is read after 120. Both have then lived
        // through one second of their own time, including the same acceleration.
        var fastGone = fast.Transform.Position.X + 8f;
        _r.Frames(60);
        var slowGone = slow.Transform.Position.X + 8f;
        Assert.InRange(slowGone, fastGone - 0.05f, fastGone + 0.05f); // two seconds at half speed cover one second's way
    }

    [Fact]
    public void FloorsOfRoomsSwitchedOffStillJoinTheMesh()
    {
        var floorB = _r.Loop.Scenes.Active.Find("floorB")!;
        floorB.SetActive(false);
        // An inactive object's collider still counts as floor, so a room hidden at build time
        // stays walkable. Disabling the collider itself is what takes the floor out.
        var mesh = _r.Surface!.BuildNavMesh();
        Assert.True(mesh.IsOnMesh(new Vector3(8, 0, 0)));
        floorB.GetComponent<Kirvane.Engine.Physics.BoxCollider>()!.Enabled = false;
        mesh = _r.Surface!.BuildNavMesh();
        Assert.False(mesh.IsOnMesh(new Vector3(8, 0, 0)), "a disabled collider is not a floor");
    }

    [Fact]
    public void RemovingAnObstacleRebuildsTheMeshAndOpensTheWay()
    {
        var crate = _r.Loop.Scenes.Active.Find("crate")!;
        SceneObject.Destroy(crate);
        // Nothing here asks the surface to update: running frames must be enough. The mesh is then
        // read from the surface again, since a change to the scene can replace it.
        _r.Frames(2);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, _r.Surface!.NavMesh!.FindPath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), corners));
        Assert.Equal(2, corners.Count); // a straight line through the door now
    }
}

/// <summary>A local clock at half speed.</summary>
public sealed class HalfClock : Behaviour, ILocalTimeScale
{
    /// <summary>
    /// Makes 120 frames count as 60 for an agent on the same object.
    /// </summary>
    public float LocalTimeScale => 0.5f;
}
