using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tests.Tweens;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// A moving body whose mesh is flat, a line or a point (a sliver left by a cut) still falls and lands instead of
/// dropping through (a boss stroke once left a piece whose points all lay on one line, with no shape and a warning).
/// </summary>
public sealed class FlatMeshColliderTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    public static TheoryData<string, Vector3[], int[], bool> Meshes => new()
    {
        // name, vertices, triangles, expect a shape
        { "level quad", [new(-0.3f, 0, -0.2f), new(0.3f, 0, -0.2f), new(0.3f, 0, 0.2f), new(-0.3f, 0, 0.2f)], [0, 2, 1, 0, 3, 2], true },
        { "tilted triangle", [new(0, 0, 0), new(0.4f, 0.3f, 0), new(0, 0.1f, 0.5f)], [0, 1, 2], true },
        { "points on a line", [new(0, 0, 0), new(0.2f, 0.1f, 0), new(0.4f, 0.2f, 0)], [0, 1, 2], true },
        { "points on a line both ways", [new(0, 0, 0), new(-0.2f, 0, 0.1f), new(0.4f, 0, -0.2f)], [0, 1, 2], true },
        { "points a hair off a line", [new(0, 0, 0), new(0.4f, 0.2f, 0), new(0.2f, 0.1f, 1e-6f)], [0, 1, 2], true },
        // What a boss stroke left once: twelve points within two millimetres.
        {
            "a crumb",
            [
                new(-0.52960014f, 1.8116852f, 0.023526726f), new(-0.5295658f, 1.8115706f, 0.023651117f),
                new(-0.5292914f, 1.8118382f, 0.024466515f), new(-0.5296011f, 1.8115363f, 0.023546215f),
                new(-0.52922773f, 1.8111645f, 0.022429235f), new(-0.52960014f, 1.8116852f, 0.023526726f),
            ],
            [0, 1, 2, 0, 2, 3, 1, 4, 2, 3, 4, 5],
            true
        },
        { "one point", [new(0, 0, 0), new(0, 0, 0), new(0, 0, 0)], [0, 1, 2], true },
        { "no points", [], [], false },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void FlatHullsBecomeThinSlabs(string name, Vector3[] vertices, int[] triangles, bool expectShape)
    {
        _s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 1, 0);
        o.AddComponent<Rigidbody>();
        var mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles };
        var collider = o.AddComponent<MeshCollider>();
        collider.Convex = true;

        using var log = new LogCapture();
        collider.SharedMesh = mesh;
        _s.Steps(150);

        // With a shape it rests on the floor's top (y = 0); without one it falls on through it.
        // (The mesh's lowest point, for a crumb far from its object's origin.)
        var y = expectShape && vertices.Length > 0
            ? vertices.Min(v => Vector3.Transform(v, o.Transform.LocalToWorldMatrix).Y)
            : o.Transform.Position.Y;
        if (expectShape)
        {
            Assert.Empty(log.Warnings);
            Assert.InRange(y, -0.05f, 0.5f);
        }
        else
        {
            Assert.Contains(log.Warnings, w => w.Contains("the collider has no shape"));
            Assert.True(y < -1f, $"fell to {y}");
        }
    }
}
