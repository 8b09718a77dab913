using System.Numerics;
using Kirvane.Engine.Navigation;
using Xunit;

namespace Kirvane.Engine.Tests.Navigation;

/// <summary>
/// A rebuild reuses the last walkable area only for exactly the floors it came from: whatever changed, the mesh is
/// the one a build from nothing gives.
/// </summary>
public sealed class NavFloorCacheTests
{
    private static Vector2[] Square(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    private static List<NavMeshBuilder.Floor> Floors(float secondHeight = 0f, float shift = 0f) =>
    [
        new(Square(-10, -5, 0, 5), 0f),
        new(Square(0 + shift, -5, 10, 5), secondHeight),
    ];

    private static void AssertSame(NavMesh expected, NavMesh actual)
    {
        Assert.Equal(expected.Vertices, actual.Vertices);
        Assert.Equal(expected.Triangles, actual.Triangles);
    }

    [Theory]
    [InlineData("obstacle moved", 0f, 0f, 0.4f)]
    [InlineData("floor raised", 0.2f, 0f, 0.4f)]
    [InlineData("floor shifted a millimetre", 0f, 0.001f, 0.4f)]
    [InlineData("wider agent", 0f, 0f, 0.6f)]
    public void ARebuildAfterAChangeMatchesABuildFromNothing(string change, float height, float shift, float radius)
    {
        var cache = new NavFloorCache();
        var first = NavMeshBuilder.Build(Floors(), [Square(-2, -1, 2, 1)], 0.4f, cache);
        AssertSame(NavMeshBuilder.Build(Floors(), [Square(-2, -1, 2, 1)], 0.4f), first);

        var obstacle = change == "obstacle moved" ? Square(3, -1, 6, 1) : Square(-2, -1, 2, 1);
        var rebuilt = NavMeshBuilder.Build(Floors(height, shift), [obstacle], radius, cache);
        AssertSame(NavMeshBuilder.Build(Floors(height, shift), [obstacle], radius), rebuilt);
        Assert.NotEqual(first.Vertices, rebuilt.Vertices);
    }

    private static Vector2[] Hexagon(float cx, float cz, float r)
    {
        var p = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            p[i] = new Vector2(cx + r * MathF.Cos(i * MathF.PI / 3f), cz + r * MathF.Sin(i * MathF.PI / 3f));
        }

        return p;
    }

    /// <summary>
    /// A surface's rebuilds share their engines and buffers: a build after fewer, more, differently shaped or no
    /// obstacles, or at no radius, must not see anything of the one before.
    /// </summary>
    [Fact]
    public void RebuildsThatShareTheirBuffersMatchBuildsFromNothing()
    {
        Vector2[][][] steps =
        [
            [Square(-2, -1, 2, 1), Square(3, -1, 6, 1), Square(-8, 2, -6, 4)],
            [Square(-2, -1, 2, 1), Square(-8, 2, -6, 4)],
            [Hexagon(-4, 0, 1.2f), Square(3, -1, 6, 1), Square(5, 2, 8, 4), Square(-9, -4, -7, -2)],
            [],
            [Square(3, -1, 6, 1)],
        ];

        var cache = new NavFloorCache();
        foreach (var radius in new[] { 0.4f, 0f, 0.4f })
        {
            foreach (var obstacles in steps)
            {
                var rebuilt = NavMeshBuilder.Build(Floors(), obstacles, radius, cache);
                AssertSame(NavMeshBuilder.Build(Floors(), obstacles, radius), rebuilt);
                Assert.True(rebuilt.TriangleCount > 0);
            }
        }
    }
}
