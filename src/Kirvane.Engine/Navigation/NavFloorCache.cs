using Clipper2Lib;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// The walkable area of the last build (floors united and shrunk by the agent radius), kept with the floors it came
/// from. A rebuild after an obstacle changed (a crate cut, a door opened) finds the same floors and starts from it,
/// instead of uniting a level's hundreds of floor tiles again.
/// </summary>
public sealed class NavFloorCache
{
    private readonly List<System.Numerics.Vector2> _points = new();
    private readonly List<int> _counts = new();
    private readonly List<float> _heights = new();
    private readonly List<System.Numerics.Vector2> _fixedPoints = new();
    private readonly List<int> _fixedCounts = new();
    private readonly List<float> _fixedHeights = new();
    private int _fixedFloors = -1;
    private float _radius = float.NaN;
    private Paths64? _walk;

    /// <summary>Engines and buffers the surface's rebuilds share.</summary>
    internal NavBuildScratch Scratch { get; } = new();

    /// <summary>The cached walkable area when <paramref name="floors"/> and the radius are exactly those it was made from.</summary>
    internal Paths64? Find(IReadOnlyList<NavMeshBuilder.Floor> floors, float radius)
    {
        if (_walk == null || radius != _radius || floors.Count != _counts.Count)
        {
            return null;
        }

        var at = 0;
        return SameFloors(floors, _points, _counts, _heights, ref at) ? _walk : null;
    }

    internal void Keep(IReadOnlyList<NavMeshBuilder.Floor> floors, float radius, Paths64 walk)
    {
        StoreFloors(floors, _points, _counts, _heights);
        _radius = radius;
        _walk = walk;
    }

    /// <summary>Keeps the fixed floors and walls of a scene build, to tell later whether they are still the same.</summary>
    internal void KeepFixed(IReadOnlyList<NavMeshBuilder.Floor> floors, IReadOnlyList<System.Numerics.Vector2[]> walls)
    {
        StoreFloors(floors, _fixedPoints, _fixedCounts, _fixedHeights);
        _fixedFloors = floors.Count;
        for (var i = 0; i < walls.Count; i++)
        {
            _fixedCounts.Add(walls[i].Length);
            _fixedPoints.AddRange(walls[i]);
        }
    }

    /// <summary>Whether these fixed floors and walls are exactly those last kept.</summary>
    internal bool SameFixed(IReadOnlyList<NavMeshBuilder.Floor> floors, IReadOnlyList<System.Numerics.Vector2[]> walls)
    {
        if (_walk == null || floors.Count != _fixedFloors || floors.Count + walls.Count != _fixedCounts.Count)
        {
            return false;
        }

        var at = 0;
        if (!SameFloors(floors, _fixedPoints, _fixedCounts, _fixedHeights, ref at))
        {
            return false;
        }

        for (var i = 0; i < walls.Count; i++)
        {
            if (walls[i].Length != _fixedCounts[floors.Count + i] || !SameOutline(walls[i], _fixedPoints, ref at))
            {
                return false;
            }
        }

        return true;
    }

    private static void StoreFloors(IReadOnlyList<NavMeshBuilder.Floor> floors, List<System.Numerics.Vector2> points, List<int> counts, List<float> heights)
    {
        points.Clear();
        counts.Clear();
        heights.Clear();
        for (var i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            counts.Add(f.Outline.Length);
            heights.Add(f.Height);
            points.AddRange(f.Outline);
        }
    }

    /// <summary>Whether <paramref name="floors"/> are those kept first in the lists; <paramref name="at"/> ends past their points.</summary>
    private static bool SameFloors(IReadOnlyList<NavMeshBuilder.Floor> floors, List<System.Numerics.Vector2> points, List<int> counts, List<float> heights, ref int at)
    {
        for (var i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            if (f.Outline.Length != counts[i] || !f.Height.Equals(heights[i]) || !SameOutline(f.Outline, points, ref at))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameOutline(System.Numerics.Vector2[] outline, List<System.Numerics.Vector2> points, ref int at)
    {
        for (var k = 0; k < outline.Length; k++)
        {
            if (!outline[k].Equals(points[at++]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Forgets the cached area (the next build unites the floors again).</summary>
    public void Clear()
    {
        _walk = null;
        _points.Clear();
        _counts.Clear();
        _heights.Clear();
        _fixedPoints.Clear();
        _fixedCounts.Clear();
        _fixedHeights.Clear();
        _fixedFloors = -1;
    }
}
