using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>What the cutter reads for a renderer, and the cutting plane in that renderer's mesh space.</summary>
public static class SliceAdapters
{
    /// <summary>A plain mesh as it is; a skinned mesh baked to its current pose and kept bound to its bones.</summary>
    public static bool Fill(Renderer renderer, MeshCutInput input)
    {
        switch (renderer)
        {
            case MeshRenderer { Mesh: { VertexCount: > 0 } mesh }:
                input.SetMesh(mesh);
                return true;
            case SkinnedMeshRenderer { SharedMesh: { VertexCount: > 0 } shared } smr:
            {
                var baked = new Mesh(shared.Name + " (baked)");
                smr.BakeMesh(baked);
                input.SetMesh(baked);
                input.BindPositions = shared.Vertices;
                input.BindNormals = shared.Normals;
                input.BoneWeights = shared.BoneWeights;
                var count = Math.Min(smr.Bones.Length, shared.BindPoses.Length);
                var skin = new Matrix4x4[count];
                Matrix4x4.Invert(smr.Transform.LocalToWorldMatrix, out var worldToMesh);
                for (var b = 0; b < count; b++)
                {
                    var bone = smr.Bones[b];
                    skin[b] = bone == null ? Matrix4x4.Identity : shared.BindPoses[b] * bone.LocalToWorldMatrix * worldToMesh;
                }

                input.SkinMatrices = skin;
                return true;
            }

            default:
                return false;
        }
    }

    /// <summary>The world plane expressed in the local space of <paramref name="localToWorld"/> (non-uniform scale included).</summary>
    public static Plane ToLocal(Plane world, Matrix4x4 localToWorld)
    {
        Matrix4x4.Invert(localToWorld, out var worldToLocal);
        var n = Vector3.Normalize(world.Normal);
        var p0 = -world.D / world.Normal.Length() * n;
        var t1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var t2 = Vector3.Cross(n, t1);
        var a = Vector3.Transform(p0, worldToLocal);
        var b = Vector3.Transform(p0 + t1, worldToLocal);
        var c = Vector3.Transform(p0 + t2, worldToLocal);
        var ln = Vector3.Cross(b - a, c - a);
        var along = Vector3.Transform(p0 + n, worldToLocal) - a;
        if (Vector3.Dot(ln, along) < 0f)
        {
            ln = -ln;
        }

        ln = Vector3.Normalize(ln);
        return new Plane(ln, -Vector3.Dot(ln, a));
    }
}
