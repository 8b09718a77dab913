namespace Kirvane.Engine.Navigation;

/// <summary>How far a path query got.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    Complete,

    /// <summary>The point is off the mesh or unreachable; the path ends at the nearest reachable point.</summary>
    Partial,

    /// <summary>No path: the start is not near the mesh or the mesh is empty.</summary>
    Invalid,
}
