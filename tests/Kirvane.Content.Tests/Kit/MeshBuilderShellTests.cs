/*
 * Tests that the mesh builder's primitives come out as closed shells and that extruded outlines
 * are filled exactly once. Shapes holds a named recipe for each case; a test runs the recipe on a
 * new builder, bakes the mesh and measures it. ShellCheck does the edge matching for the first
 * test, while the second adds up triangle areas itself.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

public sealed class MeshBuilderShellTests
{
    // Concave, clockwise, with a repeated corner and a corner on a straight run.
    private static readonly Vector2[] Ell = [new(0, 0), new(0, 1), new(0, 2), new(1, 2), new(1, 1), new(1, 1), new(2, 1), new(2, 0)];
    private static readonly Vector2[] Bolt = [new(0.04f, 0.18f), new(0.1f, 0.18f), new(0.03f, 0.02f), new(0.09f, 0.02f), new(-0.06f, -0.2f), new(-0.01f, -0.03f), new(-0.07f, -0.03f)];

    /// <summary>
    /// Attributes can carry only constants, so the theories pass a name and look the recipe up
    /// here. A name in InlineData without an entry throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Action<MeshBuilder>> Shapes = new()
    {
        ["concave extrusion"] = mb => mb.Extrude(Ell, 0.5f),
        ["bolt extrusion"] = mb => mb.Extrude(Bolt, 0.02f, new Vector3(0.3f, 0, 1f)),
        ["pointed smooth cone"] = mb => mb.Frustum(Vector3.Zero, new Vector3(0.2f, 1f, 0), new Vector2(0.3f, 0.2f), Vector2.Zero, 9),
        ["pointed flat cone, both ends"] = mb => mb.Lathe(Vector3.Zero, Vector3.UnitZ, [new(0f, Vector2.Zero, Color.White), new(0.5f, new Vector2(0.2f), Color.White), new(1f, Vector2.Zero, Color.White)], 6, smooth: false),
        ["lathe with a flat step"] = mb => mb.Lathe(Vector3.Zero, Vector3.UnitY, [new(0f, new Vector2(0.1f), Color.White), new(0.3f, new Vector2(0.1f), Color.White), new(0.3f, new Vector2(0.2f), Color.White), new(1f, new Vector2(0.15f), Color.White)], 10),
        ["smooth ellipsoid on a turned frame"] = mb =>
        {
            // System.Numerics multiplies row vectors from the left, so points are turned first and
            // then moved.
            mb.Transform = Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(0.3f, 1.1f, -0.2f);
            mb.Ellipsoid(Vector3.Zero, new Vector3(0.1f, 0.13f, 0.12f), 10, 7);
        },
        ["faceted ellipsoid"] = mb => mb.Ellipsoid(new Vector3(0, -0.04f, 0.3f), new Vector3(0.08f, 0.08f, 0.02f), 10, 3, smooth: false),
        ["box missing a face"] = mb =>
        {
            mb.Quad(new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), -Vector3.UnitZ);
            // Shares only the edge from (0, 0, 0) to (1, 0, 0) with the quad before it. The other
            // six edges have no partner, so the shell is open.
            mb.Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), -Vector3.UnitY);
        },
        ["boxes sharing an edge"] = mb => mb.Box(Vector3.Zero, Vector3.One).Box(new Vector3(1, 1, 0), Vector3.One),
    };

    /// <summary>
    /// The two false cases prove that the check can fail: one leaves edges open, the other meets
    /// the common edge of two boxes twice in each direction.
    /// </summary>
    [Theory]
    [InlineData("concave extrusion", true)]
    [InlineData("bolt extrusion", true)]
    [InlineData("pointed smooth cone", true)]
    [InlineData("pointed flat cone, both ends", true)]
    [InlineData("lathe with a flat step", true)]
    [InlineData("smooth ellipsoid on a turned frame", true)]
    [InlineData("faceted ellipsoid", true)]
    [InlineData("box missing a face", false)]
    [InlineData("boxes sharing an edge", false)]
    public void PrimitivesAreClosedShells(string shape, bool closed)
    {
        var mb = new MeshBuilder();
        Shapes[shape](mb);
        var faults = ShellCheck.Faults(mb.ToMesh(shape));
        Assert.True(closed == (faults.Count == 0), $"{shape}: {string.Join("; ", faults)}");
    }

    /// <summary>
    /// The L is a 2 × 2 square less a 1 × 1 corner, so 3. The shoelace sum over the bolt's seven
    /// corners is -0.0456, and half its size is 0.0228.
    /// </summary>
    [Theory]
    [InlineData("concave extrusion", 3f)]
    [InlineData("bolt extrusion", 0.0228f)]
    public void ExtrusionFacesCoverTheOutlineOnce(string shape, float area)
    {
        var mb = new MeshBuilder();
        Shapes[shape](mb);
        var mesh = mb.ToMesh(shape);
        var tris = mesh.GetTriangles(0);
        var front = 0f;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var n = Vector3.Cross(mesh.Vertices[tris[t + 1]] - mesh.Vertices[tris[t]], mesh.Vertices[tris[t + 2]] - mesh.Vertices[tris[t]]);
            // Keeps triangles facing -Z almost squarely. Side walls have a Z near zero and the
            // opposite cap has a positive one, so just one cap is counted.
            if (n.Z < 0f && MathF.Abs(n.Z) > 0.99f * n.Length())
            {
                // The cross product is as long as twice the triangle's area.
                front += n.Length() * 0.5f;
            }
        }

        // Overlapping triangles would make the sum too large and a gap would make it too small.
        // The comparison is to four decimals.
        Assert.Equal(area, front, 4);
    }
}
