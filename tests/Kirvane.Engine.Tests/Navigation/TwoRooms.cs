using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;

namespace Kirvane.Engine.Tests.Navigation;

/// <summary>
/// Two 10 × 10 rooms side by side (x from -10 to 10, z from -5 to 5, floor top at y = 0) split by a wall at
/// x = 0 with a 2 m door at z in [-1, 1], a crate obstacle (2 × 4, at x = -5) in the way in the left room, and a
/// separate island room at x in [30, 40].
/// </summary>
public sealed class TwoRooms : IDisposable
{
    public TwoRooms()
    {
        Layers.Reset();
        Loop = EngineSetup.CreateDefault();
        Loop.FixedDeltaMode = true;
        Loop.Scenes.Register("Rooms", _ =>
        {
            Box("floorA", new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 10));
            Box("floorB", new Vector3(5, -0.5f, 0), new Vector3(10, 1, 10));
            Box("island", new Vector3(35, -0.5f, 0), new Vector3(10, 1, 10));
            Box("wallS", new Vector3(0, 1.5f, -3), new Vector3(0.4f, 3, 4));
            Box("wallN", new Vector3(0, 1.5f, 3), new Vector3(0.4f, 3, 4));
            var crate = new SceneObject("crate");
            crate.Transform.Position = new Vector3(-5, 0.5f, 0);
            crate.AddComponent<NavMeshObstacle>().Size = new Vector3(2, 1, 4);
            var level = new SceneObject("level");
            Surface = level.AddComponent<NavMeshSurface>();
            Surface.AgentRadius = 0.4f;
        });
        Loop.Scenes.LoadSceneNow("Rooms");
        Mesh = Surface!.NavMesh!;
    }

    public EngineLoop Loop { get; }

    public NavMeshSurface? Surface { get; private set; }

    public NavMesh Mesh { get; }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++)
        {
            Loop.Tick(dt);
        }
    }

    public NavMeshAgent Agent(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Radius = 0.4f;
        return a;
    }

    private static void Box(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }

    public void Dispose()
    {
        Loop.Dispose();
        Layers.Reset();
    }
}
