/*
 * Times navigation on a small level that it builds in code instead of loading from a file. Each
 * case's Setup makes a SixRooms, whose constructor creates an engine, registers a scene of floors,
 * walls and crates, loads it and takes the surface's mesh. The build case then calls Rebuild,
 * which swaps in a newly built mesh, while the path case queries the mesh left by the constructor.
 * Disposing the state disposes its engine.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;

namespace Kirvane.Bench;

/// <summary>Navigation cases: building the mesh of a six-room level, and one path query across it.</summary>
public static class NavBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "nav.build_six_rooms",
            BudgetUs = 50_000,
            Samples = 40,
            Warmup = 5,
            Setup = () => new SixRooms(),
            Body = s => ((SixRooms)s).Rebuild(),
            Extra = (s, _) => [("triangles", ((SixRooms)s).Mesh.TriangleCount)],
        });

        // One list serves every path query, so a sample does not pay for a new one, and Extra
        // reads the corner count from that same list. The route runs from the first room to the
        // diagonally opposite one, so it has to pass at least three doors.
        var corners = new List<Vector3>(64);
        BenchRunner.Add(new BenchCase
        {
            Name = "nav.path_query",
            BudgetUs = 50,
            Samples = 5000,

            // Long enough for the JIT to finish optimising the search (it waits for a call count and a delay).
            Warmup = 20000,
            Setup = () => new SixRooms(),
            Body = s => ((SixRooms)s).Mesh.FindPath(new Vector3(2, 0, 2), new Vector3(28, 0, 18), corners),
            Extra = (_, _) => [("corners", corners.Count)],
        });
    }

    /// <summary>
    /// Six 10 × 10 rooms in a 3 × 2 grid, walled, with 2 m doors between neighbours and three crates per room.
    /// </summary>
    internal sealed class SixRooms : IDisposable
    {
        private readonly EngineLoop _loop;
        private readonly NavMeshSurface _surface;

        public SixRooms()
        {
            _loop = EngineSetup.CreateDefault();
            NavMeshSurface? surface = null;
            // The callback fills the captured surface variable while the scene loads, so it may
            // only be read after LoadSceneNow.
            _loop.Scenes.Register("rooms", _ =>
            {
                for (var rx = 0; rx < 3; rx++)
                {
                    for (var rz = 0; rz < 2; rz++)
                    {
                        var ox = rx * 10f;
                        var oz = rz * 10f;
                        // The box is 1 m thick and centred at y = -0.5, which puts the floor's top
                        // at y = 0, where the walls and crates stand.
                        Box(new Vector3(ox + 5, -0.5f, oz + 5), new Vector3(10, 1, 10));
                        for (var k = 0; k < 3; k++)
                        {
                            var crate = new SceneObject("crate");
                            // In the room at the origin the crates land at (2.5, 3), (5, 7) and
                            // (7.5, 3) in x and z, turned by 0, 0.4 and 0.8 radians, so two of the
                            // three are not aligned with the walls.
                            crate.Transform.Position = new Vector3(ox + 2.5f + k * 2.5f, 0.5f, oz + 3f + (k % 2) * 4f);
                            crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 0.4f);
                            crate.AddComponent<NavMeshObstacle>().Size = new Vector3(1, 1, 1);
                        }
                    }
                }

                // Walls along x = 0, 10, 20, 30 and z = 0, 10, 20, with a door in every inner wall segment.
                for (var i = 0; i <= 3; i++)
                {
                    for (var rz = 0; rz < 2; rz++)
                    {
                        WallZ(i * 10f, rz * 10f, door: i is 1 or 2);
                    }
                }

                for (var j = 0; j <= 2; j++)
                {
                    for (var rx = 0; rx < 3; rx++)
                    {
                        WallX(rx * 10f, j * 10f, door: j == 1);
                    }
                }

                surface = new SceneObject("level").AddComponent<NavMeshSurface>();
                surface.AgentRadius = 0.4f;
            });
            _loop.Scenes.LoadSceneNow("rooms");
            _surface = surface!;
            Mesh = _surface.NavMesh!;
        }

        public NavMesh Mesh { get; private set; }

        public void Rebuild() => Mesh = _surface.BuildNavMesh();

        private static void Box(Vector3 at, Vector3 size)
        {
            var o = new SceneObject("box");
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = size;
        }

        private static void WallZ(float x, float z0, bool door)
        {
            // The two 4 m pieces cover z0 to z0 + 4 and z0 + 6 to z0 + 10, which leaves the 2 m
            // door in the middle of the 10 m segment.
            if (door)
            {
                Box(new Vector3(x, 1.5f, z0 + 2), new Vector3(0.3f, 3, 4));
                Box(new Vector3(x, 1.5f, z0 + 8), new Vector3(0.3f, 3, 4));
            }
            else
            {
                Box(new Vector3(x, 1.5f, z0 + 5), new Vector3(0.3f, 3, 10));
            }
        }

        private static void WallX(float x0, float z, bool door)
        {
            if (door)
            {
                Box(new Vector3(x0 + 2, 1.5f, z), new Vector3(4, 3, 0.3f));
                Box(new Vector3(x0 + 8, 1.5f, z), new Vector3(4, 3, 0.3f));
            }
            else
            {
                Box(new Vector3(x0 + 5, 1.5f, z), new Vector3(10, 3, 0.3f));
            }
        }

        public void Dispose() => _loop.Dispose();
    }
}
