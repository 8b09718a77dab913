using Kirvane.Engine.Core;

namespace Kirvane.Engine.Navigation;

/// <summary>The navigation state of one scene: its surfaces, obstacles and agents.</summary>
internal sealed class NavWorld
{
    private static readonly Func<NavWorld> Factory = static () => new NavWorld();

    public readonly List<NavMeshSurface> Surfaces = new();
    public readonly List<NavMeshObstacle> Obstacles = new();
    public readonly List<NavMeshAgent> Agents = new();

    public bool Dirty;

    /// <summary>Game time since the surfaces last looked for obstacles that physics moved.</summary>
    public float SinceMovedCheck;

    public static NavWorld? Of(SceneObject obj)
    {
        var scene = obj.Scene;
        return scene == null || scene.IsUnloaded ? null : scene.GetService(Factory);
    }

    public static NavWorld Of(Scene scene) => scene.GetService(Factory);

    /// <summary>The mesh under or nearest to a point: the first built surface that has the point on it, else the first built one.</summary>
    public NavMesh? MeshFor(System.Numerics.Vector3 p)
    {
        NavMesh? first = null;
        foreach (var s in Surfaces)
        {
            var m = s.NavMesh;
            if (m == null)
            {
                continue;
            }

            first ??= m;
            if (m.IsOnMesh(p))
            {
                return m;
            }
        }

        return first;
    }

    public void MarkDirty()
    {
        foreach (var s in Surfaces)
        {
            if (s.NavMesh != null)
            {
                Dirty = true;
                return;
            }
        }
    }

    public void Add(NavMeshObstacle o)
    {
        if (!Obstacles.Contains(o))
        {
            Obstacles.Add(o);
            MarkDirty();
        }
    }

    public void Remove(NavMeshObstacle o)
    {
        if (Obstacles.Remove(o))
        {
            MarkDirty();
        }
    }
}
