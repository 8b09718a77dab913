using Clipper2Lib;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// A build's split of the walkable area by the removable obstacles: the open floor, the ground under their grown
/// footprints, and the parts of the footprints' union (footprints that overlap or touch make one part, which opens
/// only when all of them are gone). Load-time work; nothing of it outlives the build.
/// </summary>
internal sealed class ObstacleRegions
{
    public ObstacleRegions(int[] obstacleRegion) => ObstacleRegion = obstacleRegion;

    public readonly Paths64 Free = new();
    public readonly Paths64 Covered = new();
    public readonly List<Path64> Outers = new();
    public readonly List<double> Areas = new();
    public readonly List<Rect64> Bounds = new();

    /// <summary>Per obstacle, its part or a <see cref="NavMesh"/> Obstacle* constant.</summary>
    public readonly int[] ObstacleRegion;

    /// <summary>The smallest part that holds the centre of (a, b, c), or -1.</summary>
    public int Find(Point64 a, Point64 b, Point64 c)
    {
        var p = new Point64((a.X + b.X + c.X) / 3, (a.Y + b.Y + c.Y) / 3);
        var best = -1;
        for (var g = 0; g < Outers.Count; g++)
        {
            var box = Bounds[g];
            if (p.X < box.left || p.X > box.right || p.Y < box.top || p.Y > box.bottom)
            {
                continue;
            }

            if ((best < 0 || Areas[g] < Areas[best]) && Clipper.PointInPolygon(p, Outers[g]) != PointInPolygonResult.IsOutside)
            {
                best = g;
            }
        }

        return best;
    }
}
