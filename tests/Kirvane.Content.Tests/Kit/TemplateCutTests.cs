using System.Numerics;
using Clipper2Lib;
using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Tests.Slicing;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

/// <summary>
/// The cutter's promise over everything the katana can cut: for random planes, planes through vertices and edges,
/// planes of faces (exact and tilted by 1e-7 … 1e-3) and planes that just miss, both halves close and the
/// volumes add up.
/// </summary>
public sealed class TemplateCutTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;
    private readonly MeshCutter _cutter = new();
    private readonly MeshCutInput _input = new();
    private readonly MeshCutResult _result = new();

    public TemplateCutTests()
    {
        _host = new HeadlessHost(_loop);
        _loop.Scenes.Register("T", _ => { });
        _loop.Scenes.LoadSceneNow("T");
    }

    public void Dispose() => _loop.Dispose();

    public static IEnumerable<object[]> Templates() => ClosedShellTests.SliceableTemplates();

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryTemplateCutsIntoClosedHalves(string group, string name)
    {
        var root = ClosedShellTests.Template(group, name);
        // Stable across runs (string hashes are not), so a failing plane can be found again.
        var seed = 0;
        foreach (var ch in name)
        {
            seed = (seed * 31 + ch) & 0xFFFF;
        }

        foreach (var skin in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            var mesh = skin.SharedMesh!;
            // As drawn: the skinned path (the pose it stands in), then the bind pose as a plain mesh.
            new SkinnedMeshAdapter(skin).Fill(mesh, _input);
            CutAll(mesh, seed, 24, $"{name} {mesh.Name} posed");
            _input.SetMesh(mesh);
            CutAll(mesh, seed + 1, 24, $"{name} {mesh.Name}");
        }

        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            _input.SetMesh(r.Mesh!);
            CutAll(r.Mesh!, seed, 24, $"{name} {r.Mesh!.Name}");
        }
    }

    public static TheoryData<string> Unions => new() { "box and cylinder", "cross of boxes", "box and two cylinders" };

    /// <summary>Boxes and cylinders standing on one floor, unioned and extruded: concave outlines meeting at sharp corners.</summary>
    [Theory]
    [MemberData(nameof(Unions))]
    public void UnionsOfBoxesAndCylindersCutIntoClosedHalves(string name)
    {
        var parts = new PathsD();
        switch (name)
        {
            case "box and cylinder":
                parts.Add(Box(-1, -0.5, 1, 0.5));
                parts.Add(Circle(1, 0.3, 0.7));
                break;
            case "cross of boxes":
                parts.Add(Box(-1.5, -0.3, 1.5, 0.3));
                parts.Add(Box(-0.3, -1.5, 0.3, 1.5));
                break;
            default:
                parts.Add(Box(-1, -0.4, 1, 0.4));
                parts.Add(Circle(-1, 0, 0.6));
                parts.Add(Circle(1, 0, 0.6));
                break;
        }

        var union = Clipper.Union(parts, new PathsD(), FillRule.NonZero, 6);
        var outline = Assert.Single(union);
        var ring = new Vector2[outline.Count];
        for (var i = 0; i < ring.Length; i++)
        {
            ring[i] = new Vector2((float)outline[i].x, (float)outline[i].y);
        }

        var mesh = new MeshBuilder().Extrude(ring, 0.8f).ToMesh(name);
        Assert.Equal(0, MeshChecks.UnmatchedEdges(mesh));
        _input.SetMesh(mesh);
        CutAll(mesh, 41, 200, name);
    }

    private void CutAll(Mesh mesh, int seed, int count, string context)
    {
        var i = 0;
        foreach (var (kind, plane) in CutChecks.Planes(mesh, seed, count))
        {
            CutChecks.AssertSoundCut(_cutter, _input, _result, mesh, plane, $"{context} plane {i++} ({kind}: {plane})");
        }
    }

    private static PathD Box(double x0, double y0, double x1, double y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    private static PathD Circle(double cx, double cy, double r)
    {
        var path = new PathD();
        for (var k = 0; k < 24; k++)
        {
            var a = 2 * Math.PI * k / 24;
            path.Add(new PointD(cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
        }

        return path;
    }
}
