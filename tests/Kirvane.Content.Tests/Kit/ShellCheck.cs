using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Tests.Kit;

/// <summary>
/// Whether a mesh is a closed shell the way the slicer sees it: corners welded by exact position (as the cutter
/// welds cut points), every edge met once in each direction across all sub-meshes, no triangle without area.
/// </summary>
internal static class ShellCheck
{
    /// <summary>What keeps the mesh from being closed; empty when it is.</summary>
    public static List<string> Faults(Mesh mesh)
    {
        var faults = new List<string>();
        var ids = new Dictionary<(uint, uint, uint), int>();
        var weld = new int[mesh.VertexCount];
        for (var i = 0; i < weld.Length; i++)
        {
            var p = mesh.Vertices[i];
            // + 0f folds -0 into +0, as the cutter's weld does.
            var key = (BitConverter.SingleToUInt32Bits(p.X + 0f), BitConverter.SingleToUInt32Bits(p.Y + 0f), BitConverter.SingleToUInt32Bits(p.Z + 0f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }

            weld[i] = id;
        }

        var directed = new Dictionary<(int, int), int>();
        var sample = new Dictionary<(int, int), Vector3>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                Vector3 a = mesh.Vertices[tris[t]], b = mesh.Vertices[tris[t + 1]], c = mesh.Vertices[tris[t + 2]];
                var longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
                if (Vector3.Cross(b - a, c - a).Length() <= 1e-6f * longest || longest == 0f)
                {
                    faults.Add($"zero-area triangle at {a} {b} {c}");
                }

                for (var k = 0; k < 3; k++)
                {
                    var e = (weld[tris[t + k]], weld[tris[t + (k + 1) % 3]]);
                    directed[e] = directed.GetValueOrDefault(e) + 1;
                    sample[e] = mesh.Vertices[tris[t + k]];
                }
            }
        }

        var open = 0;
        var twice = 0;
        Vector3? where = null;
        foreach (var (e, n) in directed)
        {
            if (n > 1)
            {
                twice++;
                where ??= sample[e];
            }
            else if (!directed.ContainsKey((e.Item2, e.Item1)))
            {
                open++;
                where ??= sample[e];
            }
        }

        if (open > 0)
        {
            faults.Add($"{open} open edges (first near {where})");
        }

        if (twice > 0)
        {
            faults.Add($"{twice} edges met twice in one direction (first near {where})");
        }

        return faults;
    }
}
