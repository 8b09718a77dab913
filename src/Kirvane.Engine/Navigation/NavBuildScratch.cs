using System.Numerics;
using Clipper2Lib;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// The working state of navigation builds, kept by a surface between its rebuilds: the polygon engines, the path
/// containers they fill and the lists the triangles are gathered in. A crate cut mid-fight rebuilds the mesh, and
/// fresh engines and containers for each rebuild were hundreds of kilobytes of garbage. Nothing in here outlives a
/// build except as spare capacity (main thread only, like the surface that owns it).
/// </summary>
internal sealed class NavBuildScratch
{
    // Same settings as the library's one-call helpers, so a build with reused engines gives the same polygons.
    public readonly Clipper64 Clipper = new();
    public readonly ClipperOffset Offset = new(2.0, 0.0);

    public readonly Paths64 Obstacles = new();
    public readonly Paths64 Merged = new();
    public readonly Paths64 Grown = new();
    public readonly Paths64 Cut = new();

    public readonly List<NavMeshBuilder.Floor> Floors = new();
    public readonly List<Vector2[]> Blocks = new();
    public readonly List<Vector2[]?> Removable = new();

    public readonly Dictionary<(long, long), int> VertexIndex = new();
    public readonly List<Vector3> Vertices = new();
    public readonly List<int> Triangles = new();
    public readonly List<int> RegionOf = new();

    private readonly List<Path64> _paths = new();
    private readonly List<Vector2[]> _outlines = new();
    private int _outlinesUsed;

    /// <summary>Starts handing out the outline arrays from the first again.</summary>
    public void RewindOutlines() => _outlinesUsed = 0;

    /// <summary>The next outline array of a build; the same object as last build when the length is the same.</summary>
    public Vector2[] NextOutline(int length)
    {
        if (_outlinesUsed == _outlines.Count)
        {
            _outlines.Add(new Vector2[length]);
        }
        else if (_outlines[_outlinesUsed].Length != length)
        {
            _outlines[_outlinesUsed] = new Vector2[length];
        }

        return _outlines[_outlinesUsed++];
    }

    /// <summary>The <paramref name="i"/>-th reusable outline path, emptied.</summary>
    public Path64 PathAt(int i)
    {
        while (_paths.Count <= i)
        {
            _paths.Add(new Path64(8));
        }

        var p = _paths[i];
        p.Clear();
        return p;
    }
}
