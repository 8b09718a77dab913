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
        for (var i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            if (f.Outline.Length != _counts[i] || !f.Height.Equals(_heights[i]))
            {
                return null;
            }

            for (var k = 0; k < f.Outline.Length; k++)
            {
                if (!f.Outline[k].Equals(_points[at++]))
                {
                    return null;
                }
            }
        }

        return _walk;
    }

    internal void Keep(IReadOnlyList<NavMeshBuilder.Floor> floors, float radius, Paths64 walk)
    {
        _points.Clear();
        _counts.Clear();
        _heights.Clear();
        for (var i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            _counts.Add(f.Outline.Length);
            _heights.Add(f.Height);
            _points.AddRange(f.Outline);
        }

        _radius = radius;
        _walk = walk;
    }

    /// <summary>Keeps the fixed floors and walls of a scene build, to tell later whether they are still the same.</summary>
    internal void KeepFixed(IReadOnlyList<NavMeshBuilder.Floor> floors, IReadOnlyList<System.Numerics.Vector2[]> walls)
    {
        _fixedPoints.Clear();
        _fixedCounts.Clear();
        _fixedHeights.Clear();
        _fixedFloors = floors.Count;
        for (var i = 0; i < floors.Count; i++)
        {
            _fixedCounts.Add(floors[i].Outline.Length);
            _fixedHeights.Add(floors[i].Height);
            _fixedPoints.AddRange(floors[i].Outline);
        }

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
        for (var i = 0; i < _fixedCounts.Count; i++)
        {
            var outline = i < floors.Count ? floors[i].Outline : walls[i - floors.Count];
            if (outline.Length != _fixedCounts[i] || (i < floors.Count && !floors[i].Height.Equals(_fixedHeights[i])))
            {
                return false;
            }

            for (var k = 0; k < outline.Length; k++)
            {
                if (!outline[k].Equals(_fixedPoints[at++]))
                {
                    return false;
                }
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
