/*
 * Cuts a standing dummy through the torso at several heights and tilts, then checks the two
 * skinned pieces while they fall. Reference values are taken first: the longest triangle edge of
 * the whole dummy, and for each bone of a piece its distance to the other bones. The pieces are
 * then tested against the cutting plane, stepped through 150 frames with an edge check in each,
 * and measured again at the end. Measurements use vertices baked from the current pose, combined
 * with the triangles and bone weights of the shared mesh, so both must keep the same vertex order.
 */
using System.Numerics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Content.Tests.Arena;

/// <summary>An arena dummy cut on a bare floor; its pieces must stay whole shapes while they ragdoll.</summary>
public sealed class DummyCutTests : IDisposable
{
    private readonly DummyOnFloor _floor = new("DummyCutFloor", seed: 3);

    public void Dispose() => _floor.Dispose();

    /// <summary>
    /// Each row holds a name for failure messages, the height of the cut above the dummy's position
    /// and the plane's normal. Tilted normals are normalised because the side check reads plane
    /// distances as metres, which holds only for unit length.
    /// </summary>
    public static TheoryData<string, float, Vector3> Cuts => new()
    {
        { "level waist", 1.02f, Vector3.UnitY },
        { "low hip", 0.9f, Vector3.UnitY },                // the hips go up, the thighs stay below
        { "low hip, tilted", 0.88f, Vector3.Normalize(new Vector3(0.2f, 1f, 0.3f)) },
        { "level belly", 1.1f, Vector3.UnitY },
        { "slanted torso", 1.15f, Vector3.Normalize(new Vector3(0.6f, 1f, 0.2f)) },
        { "steep hip", 0.95f, Vector3.Normalize(new Vector3(1f, 0.5f, -0.3f)) },
        { "chest", 1.3f, Vector3.Normalize(new Vector3(-0.3f, 1f, 0.4f)) },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void TorsoCutPiecesStayOnTheirSideAndHoldTogetherWhileTheyFall(string name, float height, Vector3 normal)
    {
        var errors = Log.ErrorCount;
        var dummy = _floor.Open();
        // Measured on the uncut dummy, before Cut runs, as the yardstick for the pieces.
        var longest = LongestEdge(Drawn(dummy.GetComponentInChildren<SkinnedMeshRenderer>()!), dummy.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!);

        var point = dummy.Transform.Position + new Vector3(0, height, 0);
        // The offset is the negated dot product, which makes the plane pass through the point. For
        // "level waist" and a dummy at height 0 it is -1.02, so a vertex at height 1.5 lies at
        // +0.48.
        var plane = new Plane(normal, -Vector3.Dot(normal, point));
        var cut = _floor.Cut(dummy, plane, name);
        var pieces = new List<(SkinnedMeshRenderer Skin, float Side)>
        {
            (cut[0].GetComponentInChildren<SkinnedMeshRenderer>()!, -1f),
            (cut[1].GetComponentInChildren<SkinnedMeshRenderer>()!, 1f),
        };

        // Taken before any further frame runs, so the later drift is measured from the moment the
        // cut finished.
        var startGaps = new List<Dictionary<int, float>>();
        foreach (var (skin, _) in pieces)
        {
            startGaps.Add(Gaps(skin));
        }

        // Where the cut leaves them, every vertex of a piece is on that piece's side of the plane.
        foreach (var (skin, side) in pieces)
        {
            var world = skin.Transform.LocalToWorldMatrix;
            foreach (var v in Drawn(skin).GetVertices())
            {
                // The plane is in world space, hence the transform. Multiplying by side makes the
                // right side positive for both pieces: a vertex 0.2 m below the plane gives -0.2,
                // and times -1 for the negative piece +0.2. Up to 2 mm across is tolerated.
                var d = side * Plane.DotCoordinate(plane, Vector3.Transform(v, world));
                Assert.True(d > -2e-3f, $"{name}: a vertex lies {-d:F3} m across the cut");
            }
        }

        // Falling apart, no triangle stretches and no part of a piece drifts off the rest of it.
        for (var frame = 0; frame < 150; frame++)
        {
            _floor.Host.Run(1);
            foreach (var (skin, _) in pieces)
            {
                var edge = LongestEdge(Drawn(skin), skin.SharedMesh!);
                // Half as long again as the longest edge of the whole dummy is allowed, which
                // leaves room for bending skin. A vertex left behind by its triangle would exceed
                // it.
                Assert.True(edge <= longest * 1.5f, $"{name}, frame {frame}: an edge of {edge:F2} m (whole mesh: {longest:F2} m)");
            }
        }

        for (var p = 0; p < pieces.Count; p++)
        {
            var (skin, side) = pieces[p];
            foreach (var (bone, gap) in Gaps(skin))
            {
                // The lookup relies on the piece keeping its mesh, and so the same dominant bones,
                // for the whole fall.
                var before = startGaps[p][bone];
                Assert.True(gap < before + 0.06f, $"{name}: '{skin.Bones[bone].GameObject.Name}' of the {(side > 0 ? "positive" : "negative")} piece drifted {before:F2} → {gap:F2} m from the rest of it");
            }
        }

        // Compared with the count at the start, since errors logged earlier do not belong to this
        // test.
        Assert.Equal(errors, Log.ErrorCount);
    }

    private static Mesh Drawn(SkinnedMeshRenderer skin)
    {
        var m = new Mesh("drawn");
        skin.BakeMesh(m);
        return m;
    }

    /// <summary>Per bone: the distance from its vertices to the nearest vertex of another bone of the piece.</summary>
    private static Dictionary<int, float> Gaps(SkinnedMeshRenderer skin)
    {
        // Weights and baked vertices are matched by index. Comparing all pairs takes quadratic
        // time, which is why the test calls this before and after the fall and not in each frame.
        var v = Drawn(skin).Vertices;
        var w = skin.SharedMesh!.BoneWeights;
        var nearest = new Dictionary<int, float>();
        for (var i = 0; i < v.Length; i++)
        {
            var bone = w[i].DominantBone;
            var best = nearest.TryGetValue(bone, out var b) ? b : float.MaxValue;
            for (var j = 0; j < v.Length; j++)
            {
                if (w[j].DominantBone != bone)
                {
                    best = MathF.Min(best, Vector3.Distance(v[i], v[j]));
                }
            }

            nearest[bone] = best;
        }

        return nearest;
    }

    /// <summary>Longest triangle edge of <paramref name="drawn"/> (vertices) over the triangles of <paramref name="mesh"/>.</summary>
    private static float LongestEdge(Mesh drawn, Mesh mesh)
    {
        var v = drawn.Vertices;
        var longest = 0f;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            // Three indices form one triangle; the bound skips an incomplete group at the end.
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                longest = MathF.Max(longest, Vector3.Distance(v[t[i]], v[t[i + 1]]));
                longest = MathF.Max(longest, Vector3.Distance(v[t[i + 1]], v[t[i + 2]]));
                longest = MathF.Max(longest, Vector3.Distance(v[t[i + 2]], v[t[i]]));
            }
        }

        return longest;
    }
}
