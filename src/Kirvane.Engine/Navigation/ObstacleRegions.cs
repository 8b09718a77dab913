using Clipper2Lib;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// A build's split of the walkable area by the removable obstacles: the open floor, and the ground under their grown
/// footprints in cells, each with the obstacles that cover it (more than one where footprints overlap). Load-time
/// work; nothing of it outlives the build.
/// </summary>
internal sealed class ObstacleRegions
{
    public ObstacleRegions(int[] obstacleState) => ObstacleState = obstacleState;

    public readonly Paths64 Free = new();
    public readonly List<Paths64> Cells = new();
    public readonly List<List<int>> CellObstacles = new();

    /// <summary>Per obstacle, 0 or a <see cref="NavMesh"/> Obstacle* constant.</summary>
    public readonly int[] ObstacleState;
}
