using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// The navigation surface of a level, at the height of its object. It is built when its scene has loaded (all
/// enabled colliders of the scene in <see cref="LayerMask"/>, also those on objects switched off for now, see
/// <see cref="NavMeshBuilder.BuildFromScene"/>) and rebuilt when obstacles change; <see cref="BuildNavMesh"/>
/// builds it on demand.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Radius of the agents the mesh is made for: floors are kept this far from walls and obstacles.</summary>
    public float AgentRadius = 0.5f;

    /// <summary>Obstacles lower than this above the surface are walked over (floors, steps).</summary>
    public float AgentClimb = 0.4f;

    /// <summary>Colliders that start higher than this above the surface are walked under.</summary>
    public float AgentHeight = 2f;

    /// <summary>Layers whose colliders count as floors or obstacles.</summary>
    public int LayerMask = -1;

    public bool BuildOnLoad = true;

    private readonly List<Collider> _scratch = new();
    private readonly NavFloorCache _floors = new();
    private readonly List<NavMeshObstacle> _obstacles = new();

    /// <summary>The built mesh, or null before the first build.</summary>
    public NavMesh? NavMesh { get; private set; }

    /// <summary>Builds the mesh from the scene's current colliders and obstacles.</summary>
    public NavMesh BuildNavMesh()
    {
        var scene = GameObject.Scene;
        _scratch.Clear();
        _obstacles.Clear();

        // Rooms that are switched off until the player gets there still belong to the level's mesh; obstacles
        // count while they are active (switching one on or off rebuilds the mesh).
        scene?.FindObjectsOfType(_scratch, includeInactive: true);
        scene?.FindObjectsOfType(_obstacles);
        NavMesh = NavMeshBuilder.BuildFromScene(_scratch, _obstacles, Transform.Position.Y, AgentRadius, AgentHeight, AgentClimb, LayerMask, _floors);
        _scratch.Clear();
        _obstacles.Clear();
        return NavMesh;
    }

    protected internal override void OnEnable()
    {
        var w = NavWorld.Of(GameObject);
        if (w != null && !w.Surfaces.Contains(this))
        {
            w.Surfaces.Add(this);
        }
    }

    protected internal override void OnDisable() => NavWorld.Of(GameObject)?.Surfaces.Remove(this);
}
