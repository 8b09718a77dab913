/*
 * Checks baked skinning against a slow reference that transforms vertices one by one. Rig builds a
 * two-bone skeleton with six vertices, a test poses the bones, and AssertSkinned or the test
 * itself compares BakeMesh's output with Expected, which reads the same live bones. Bones must
 * therefore not move between the bake and the comparison. The later tests aim at state that
 * outlives one bake: edited weights, a mesh shared by renderers, and run tables whose arrays
 * return to a pool.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Engine.Tests.Rendering;

public sealed class SkinningTests : IDisposable
{
    private readonly EngineLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    /// <summary>Two bones one metre apart; vertices 0–2 on bone 0, 3–5 on bone 1, unless <paramref name="blend"/> shares vertex 4.</summary>
    private static (SkinnedMeshRenderer Skin, Transform[] Bones) Rig(bool blend, float rootScale = 1f)
    {
        var root = new SceneObject("root");
        root.Transform.LocalScale = new Vector3(rootScale);
        var b0 = root.CreateChild("b0").Transform;
        var b1 = b0.GameObject.CreateChild("b1", new Vector3(0, 1, 0)).Transform;
        // Each bind pose undoes its bone's rest position under the root: b1 rests at (0, 1, 0), so
        // its pose moves vertices down by 1. The root's scale is left out because baked vertices
        // are in the renderer's own space, where that scale cancels.
        var mesh = new Mesh("m")
        {
            Vertices = [new(0, 0, 0), new(0.1f, 0, 0), new(0, 0, 0.1f), new(0, 1, 0), new(0.1f, 1, 0), new(0, 1, 0.1f)],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            BoneWeights = [BoneWeight.Rigid(0), BoneWeight.Rigid(0), BoneWeight.Rigid(0), BoneWeight.Rigid(1), BoneWeight.Rigid(1), BoneWeight.Rigid(1)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
            Triangles = [0, 1, 2, 3, 4, 5],
        };
        if (blend)
        {
            mesh.BoneWeights[4] = new BoneWeight { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f };
        }

        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [b0, b1];
        return (skin, [b0, b1]);
    }

    // The reference: every vertex by its weighted matrix, the slow way.
    private static Vector3 Expected(SkinnedMeshRenderer skin, int i)
    {
        var src = skin.SharedMesh!;
        var w = src.BoneWeights[i];
        // Bone matrices lead to world space, so the renderer's inverse brings the result back to
        // the local space BakeMesh writes in. This is what makes the case with scale 1.5
        // comparable.
        Matrix4x4.Invert(skin.Transform.LocalToWorldMatrix, out var toLocal);
        // Row vectors make the product read left to right: mesh to bone, bone to world, world to
        // renderer.
        Vector3 Of(int b) => Vector3.Transform(src.Vertices[i], src.BindPoses[b] * skin.Bones[b].LocalToWorldMatrix * toLocal);
        // Only the first two influences are summed, which is as many as these tests give a vertex.
        // A rigid vertex has no second weight, so its second bone is not looked up.
        return Of(w.Bone0) * w.Weight0 + (w.Weight1 > 0 ? Of(w.Bone1) * w.Weight1 : Vector3.Zero);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 1.5f)]
    public void SkinnedPoseMatchesTheWeightedBones(bool blend, float scale)
    {
        var (skin, bones) = Rig(blend, scale);
        // Traced for vertex 4 at (0.1, 1, 0), unscaled: bone 1 takes it to (0.5, 1.1, 0), bone 0
        // to (0.6, 1, 0), and an even blend gives (0.55, 1.05, 0).
        bones[1].LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitZ);
        bones[0].LocalPosition = new Vector3(0.5f, 0, 0);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        for (var i = 0; i < 6; i++)
        {
            Assert.True(Vector3.Distance(Expected(skin, i), baked.Vertices[i]) < 1e-5f, $"vertex {i}: {baked.Vertices[i]} vs {Expected(skin, i)}");
            Assert.InRange(baked.Normals[i].Length(), 0.999f, 1.001f);
            Assert.True(baked.Bounds.Contains(baked.Vertices[i]));
        }

        // The top bone turned a quarter about z: its normals turn with it.
        Assert.True(Vector3.Distance(baked.Normals[3], Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void EditedWeightsAreSeenOnTheNextSkin()
    {
        var (skin, bones) = Rig(blend: false);
        bones[1].LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitX);
        var baked = new Mesh();
        // This bake comes before the edit so that anything worked out from the old weights already
        // exists; vertex 5 lands at (0, 0.9, 0) here.
        skin.BakeMesh(baked);
        var mesh = skin.SharedMesh!;
        mesh.BoneWeights[5] = BoneWeight.Rigid(0);
        // The weight was written straight into the array, so the mesh has to be told. Vertex 5
        // then follows the unmoved bone 0 and keeps its rest position exactly.
        mesh.MarkChanged();
        skin.BakeMesh(baked);
        Assert.True(Vector3.Distance(Expected(skin, 5), baked.Vertices[5]) < 1e-5f);
        Assert.Equal(new Vector3(0, 1, 0.1f), baked.Vertices[5]);
    }

    /// <summary>
    /// Bakes into a new mesh each time, so no vertex can pass on the strength of an earlier bake.
    /// </summary>
    private static void AssertSkinned(SkinnedMeshRenderer skin, string what)
    {
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(skin.SharedMesh!.VertexCount, baked.VertexCount);
        for (var i = 0; i < baked.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(Expected(skin, i), baked.Vertices[i]) < 1e-5f, $"{what}, vertex {i}: {baked.Vertices[i]} vs {Expected(skin, i)}");
        }
    }

    [Fact]
    public void RenderersSharingAMeshSkinByTheirOwnBones()
    {
        var (a, aBones) = Rig(blend: false);
        var (b, bBones) = Rig(blend: false);
        var (big, bigBones) = Rig(blend: true);
        // Both renderers now read one mesh but pose their bones differently, so anything kept on
        // the mesh must not depend on a pose.
        b.SharedMesh = a.SharedMesh;
        aBones[1].LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitZ);
        bBones[0].LocalPosition = new Vector3(2f, 0, 0);
        bBones[1].LocalRotation = MathEx.AngleAxis(-45f, Vector3.UnitX);

        // A skeleton of another size skinned in between: its matrices must not leak into the others' bakes.
        var extra = bigBones[1].GameObject.CreateChild("b2", new Vector3(0, 1, 0)).Transform;
        extra.LocalRotation = MathEx.AngleAxis(30f, Vector3.UnitY);
        big.Bones = [bigBones[0], bigBones[1], extra, extra, extra];
        // Five bones need five bind poses. The weights still name only bones 0 and 1, so the extra
        // entries enlarge the matrix set without moving a vertex.
        big.SharedMesh!.BindPoses = [.. big.SharedMesh.BindPoses, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity];
        foreach (var (skin, what) in new[] { (a, "a"), (big, "big"), (b, "b"), (a, "a again"), (b, "b again") })
        {
            AssertSkinned(skin, what);
        }
    }

    [Fact]
    public void APooledMeshsRunTableGoesBackWithItAndTheNextPooledMeshMakesItsOwn()
    {
        static Mesh Pooled(BoneWeight[] weights)
        {
            var vertices = new Vector3[weights.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                // Vertices differ in place, so one bound to the wrong bone shows: vertex 2 at
                // (0.2, 0, 0) goes to (1, 1.2, 0) with the turned bone 1 but stays put with bone
                // 0.
                vertices[i] = new Vector3(0.1f * i, i % 2, 0);
            }

            var m = new Mesh("piece")
            {
                Vertices = MeshArrayPool.Rent(MeshArrayPool.Vectors3, vertices),
                BoneWeights = MeshArrayPool.Rent(MeshArrayPool.Weights, weights),
                BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
                IsPooled = true,
            };
            // The live count comes from the weights given, not from the length of the rented
            // arrays.
            m.SetVertexCount(weights.Length);
            return m;
        }

        var (skin, bones) = Rig(blend: false);
        bones[1].LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitZ);
        var r0 = BoneWeight.Rigid(0);
        var r1 = BoneWeight.Rigid(1);
        // Neighbours with the same bone make runs: four runs of two here, against five runs of one
        // in the next piece.
        var first = Pooled([r0, r0, r1, r1, r0, r0, r1, r1]);
        skin.SharedMesh = first;
        AssertSkinned(skin, "first piece");
        // The bake has made the table. It is kept in a local because the release clears the mesh's
        // reference, and its array length is still needed afterwards.
        var runs = first.RigidRuns!;
        Assert.True(runs.Pooled);
        // Read before the release, to count what comes back. Pooled sets no triangles, so the rise
        // of two below is the run table's own arrays.
        var held = MeshArrayPool.Indices.HeldFor(runs.Start.Length);

        first.ReleaseToPool();
        Assert.Null(first.RigidRuns);
        Assert.Equal(held + 2, MeshArrayPool.Indices.HeldFor(runs.Start.Length));

        // The next piece takes those arrays with the first piece's runs still in them, and has runs of its own.
        skin.SharedMesh = Pooled([r1, r0, r1, r0, r1]);
        AssertSkinned(skin, "next piece");
        // The renderer may still be handed a mesh after its release; the bake must then match that
        // mesh's current vertex count, not the eight vertices it had.
        skin.SharedMesh = first;
        AssertSkinned(skin, "the released piece draws nothing");
    }
}
