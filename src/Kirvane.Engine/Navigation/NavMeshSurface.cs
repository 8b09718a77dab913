using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// The navigation surface of a level, at the height of its object. It is built when its scene has loaded (all
/// enabled colliders of the scene in <see cref="LayerMask"/>, also those on objects switched off for now, see
/// <see cref="NavMeshBuilder.BuildFromScene"/>) and brought up to date when obstacles change (see
/// <see cref="Refresh"/>); <see cref="BuildNavMesh"/> builds it on demand.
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

    /// <summary>A standing obstacle whose footprint has moved further than this since the build makes a new build.</summary>
    private const float MovedTolerance = 0.05f;

    /// <summary>
    /// An obstacle physics pushed is shown at its new place once it rests further than this from where the mesh shows
    /// it: a nudge of a few centimetres leaves the agents' half-metre margin enough, and a full build costs.
    /// </summary>
    private const float PushedTolerance = 0.25f;

    private readonly List<Collider> _scratch = new();
    private readonly NavFloorCache _floors = new();
    private readonly List<NavMeshObstacle> _obstacles = new();

    // The obstacles the mesh has regions for, in its order, with their footprint bounds at the build.
    private readonly List<NavMeshObstacle> _built = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _builtBounds = new();
    private bool[] _standing = [];

    // Each built obstacle's footprint at the previous look for moved ones (see ObstacleCameToRestElsewhere).
    private readonly List<(Vector2 Min, Vector2 Max)> _seenBounds = new();

    /// <summary>The built mesh, or null before the first build.</summary>
    public NavMesh? NavMesh { get; private set; }

    /// <summary>Builds the mesh from the scene's current colliders and obstacles.</summary>
    public NavMesh BuildNavMesh()
    {
        var scene = GameObject.Scene;
        _scratch.Clear();
        _obstacles.Clear();
        _built.Clear();
        _builtBounds.Clear();
        _seenBounds.Clear();

        // Rooms that are switched off until the player gets there still belong to the level's mesh; so do their
        // obstacles, which block once they are active (switching one on or off only opens or blocks its ground).
        scene?.FindObjectsOfType(_scratch, includeInactive: true);
        scene?.FindObjectsOfType(_obstacles, includeInactive: true);
        foreach (var o in _obstacles)
        {
            if (!o.IsDestroyed && o.Enabled)
            {
                _built.Add(o);
                NavMeshBuilder.FootprintBounds(o, out var min, out var max);
                _builtBounds.Add((min, max));
                _seenBounds.Add((min, max));
            }
        }

        NavMesh = NavMeshBuilder.BuildFromScene(_scratch, _built, Transform.Position.Y, AgentRadius, AgentHeight, AgentClimb, LayerMask, _floors);
        _standing = new bool[_built.Count];
        _scratch.Clear();
        _obstacles.Clear();
        return NavMesh;
    }

    /// <summary>
    /// Brings the mesh up to date after obstacles changed: when only obstacles the mesh was built for came or went
    /// (those standing have not moved, and no fixed floor or wall changed), their ground is opened or blocked;
    /// otherwise the mesh is built again.
    /// </summary>
    internal void Refresh()
    {
        if (!TryShowObstacles())
        {
            BuildNavMesh();
        }
    }

    private bool TryShowObstacles()
    {
        var mesh = NavMesh;
        var scene = GameObject.Scene;
        if (mesh == null || scene == null || mesh.ObstacleCount != _built.Count || _standing.Length != _built.Count)
        {
            return false;
        }

        for (var i = 0; i < _built.Count; i++)
        {
            var o = _built[i];
            _standing[i] = o.IsActiveAndEnabled;
            if (_standing[i] && Moved(o, _builtBounds[i]))
            {
                return false;
            }
        }

        try
        {
            _obstacles.Clear();
            scene.FindObjectsOfType(_obstacles);
            foreach (var o in _obstacles)
            {
                if (o.IsActiveAndEnabled && !Built(o))
                {
                    return false;
                }
            }

            _scratch.Clear();
            scene.FindObjectsOfType(_scratch, includeInactive: true);
            return NavMeshBuilder.SceneMatches(_scratch, Transform.Position.Y, AgentHeight, AgentClimb, LayerMask, _floors)
                && mesh.TryApplyObstacles(_standing);
        }
        finally
        {
            _scratch.Clear();
            _obstacles.Clear();
        }
    }

    /// <summary>
    /// True when a standing obstacle has come to rest (the same footprint as at the previous look) away from where
    /// the mesh shows it: a table a blast pushed across the room. Its old ground would stay blocked and its new
    /// ground open, so agents and the player's path would run into it. One still moving is left until it stops.
    /// </summary>
    internal bool ObstacleCameToRestElsewhere()
    {
        var settled = false;
        for (var i = 0; i < _built.Count && i < _seenBounds.Count; i++)
        {
            var o = _built[i];
            if (o.IsDestroyed || !o.IsActiveAndEnabled)
            {
                continue;
            }

            NavMeshBuilder.FootprintBounds(o, out var min, out var max);
            var still = !Moved(min, max, _seenBounds[i], MovedTolerance);
            _seenBounds[i] = (min, max);
            if (still && Moved(min, max, _builtBounds[i], PushedTolerance))
            {
                settled = true;
            }
        }

        return settled;
    }

    private bool Built(NavMeshObstacle o)
    {
        foreach (var b in _built)
        {
            if (ReferenceEquals(b, o))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Moved(NavMeshObstacle o, (Vector2 Min, Vector2 Max) built)
    {
        NavMeshBuilder.FootprintBounds(o, out var min, out var max);
        return Moved(min, max, built, MovedTolerance);
    }

    private static bool Moved(Vector2 min, Vector2 max, (Vector2 Min, Vector2 Max) built, float tolerance)
    {
        var d = Vector2.Max(Vector2.Abs(min - built.Min), Vector2.Abs(max - built.Max));
        return !(MathF.Max(d.X, d.Y) <= tolerance);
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
