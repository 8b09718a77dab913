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
        Matrix4x4.Invert(skin.Transform.LocalToWorldMatrix, out var toLocal);
        Vector3 Of(int b) => Vector3.Transform(src.Vertices[i], src.BindPoses[b] * skin.Bones[b].LocalToWorldMatrix * toLocal);
        return Of(w.Bone0) * w.Weight0 + (w.Weight1 > 0 ? Of(w.Bone1) * w.Weight1 : Vector3.Zero);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 1.5f)]
    public void SkinnedPoseMatchesTheWeightedBones(bool blend, float scale)
    {
        var (skin, bones) = Rig(blend, scale);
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
        skin.BakeMesh(baked);
        var mesh = skin.SharedMesh!;
        mesh.BoneWeights[5] = BoneWeight.Rigid(0);
        mesh.MarkChanged();
        skin.BakeMesh(baked);
        Assert.True(Vector3.Distance(Expected(skin, 5), baked.Vertices[5]) < 1e-5f);
        Assert.Equal(new Vector3(0, 1, 0.1f), baked.Vertices[5]);
    }
}
