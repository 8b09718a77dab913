using System.Numerics;
using Clipper2Lib;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavMesh"/> in the x/z plane: the union of walkable floor footprints, shrunk by the agent
/// radius at open edges, minus the footprints of obstacles grown by the agent radius, triangulated. Polygon work
/// is done on integers (millimetres) so shared edges weld exactly.
/// </summary>
public static class NavMeshBuilder
{
    private const double Scale = 1000.0;

    /// <summary>A floor footprint (x/z polygon) with the height agents walk at.</summary>
    public readonly record struct Floor(Vector2[] Outline, float Height);

    /// <summary>Builds from explicit floors and obstacle outlines (x/z polygons).</summary>
    public static NavMesh Build(IReadOnlyList<Floor> floors, IReadOnlyList<Vector2[]> obstacles, float agentRadius, NavFloorCache? cache = null)
    {
        var r = float.IsFinite(agentRadius) && agentRadius >= 0f ? agentRadius : 0.5f;
        // The cached area is only read from here on: every Clipper step below returns new paths.
        var walk = cache?.Find(floors, r);
        if (walk == null)
        {
            var floorPaths = new Paths64(floors.Count);
            foreach (var f in floors)
            {
                if (f.Outline.Length >= 3 && float.IsFinite(f.Height))
                {
                    floorPaths.Add(ToPath(f.Outline, new Path64(f.Outline.Length)));
                }
            }

            if (floorPaths.Count == 0)
            {
                Log.Warning("NavMeshBuilder: no walkable floor; the navigation mesh is empty");
                cache?.Clear();
                return new NavMesh([], []);
            }

            walk = Clipper.Union(floorPaths, FillRule.NonZero);
            if (r > 0f)
            {
                walk = Clipper.InflatePaths(walk, -r * Scale, JoinType.Miter, EndType.Polygon);
            }

            cache?.Keep(floors, r, walk);
        }

        var scratch = cache?.Scratch ?? new NavBuildScratch();
        if (obstacles.Count > 0)
        {
            var obs = scratch.Obstacles;
            obs.Clear();
            for (var i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                if (o.Length >= 3)
                {
                    obs.Add(ToPath(o, scratch.PathAt(obs.Count)));
                }
            }

            var clipper = scratch.Clipper;
            clipper.Clear();
            clipper.AddSubject(obs);
            clipper.Execute(ClipType.Union, FillRule.NonZero, scratch.Merged);
            var grown = scratch.Merged;
            if (r > 0f)
            {
                var offset = scratch.Offset;
                offset.Clear();
                offset.AddPaths(scratch.Merged, JoinType.Miter, EndType.Polygon);
                scratch.Grown.Clear();
                offset.Execute(r * Scale, scratch.Grown);
                offset.Clear();
                grown = scratch.Grown;
            }

            // The walkable area may be the cache's own: the engine copies its subjects, so it is only read.
            clipper.Clear();
            clipper.AddSubject(walk);
            clipper.AddClip(grown);
            clipper.Execute(ClipType.Difference, FillRule.NonZero, scratch.Cut);
            clipper.Clear();
            walk = scratch.Cut;
        }

        walk = Clipper.SimplifyPaths(walk, 2.0);
        if (walk.Count == 0)
        {
            Log.Warning("NavMeshBuilder: obstacles cover every floor; the navigation mesh is empty");
            return new NavMesh([], []);
        }

        var result = Clipper.Triangulate(walk, out var tris, useDelaunay: true);
        if (result != TriangulateResult.success)
        {
            result = Clipper.Triangulate(walk, out tris, useDelaunay: false);
        }

        if (result != TriangulateResult.success)
        {
            Log.Warning($"NavMeshBuilder: triangulation failed ({result}); the navigation mesh is empty");
            return new NavMesh([], []);
        }

        var index = scratch.VertexIndex;
        var verts = scratch.Vertices;
        var triangles = scratch.Triangles;
        index.Clear();
        verts.Clear();
        triangles.Clear();
        for (var k = 0; k < tris.Count; k++)
        {
            var t = tris[k];
            if (t.Count != 3)
            {
                continue;
            }

            var i0 = Vertex(t[0], floors, scratch);
            var i1 = Vertex(t[1], floors, scratch);
            var i2 = Vertex(t[2], floors, scratch);
            if (i0 == i1 || i1 == i2 || i0 == i2)
            {
                continue;
            }

            triangles.Add(i0);
            triangles.Add(i1);
            triangles.Add(i2);
        }

        var mesh = new NavMesh(verts.ToArray(), triangles.ToArray());
        index.Clear();
        verts.Clear();
        triangles.Clear();
        return mesh;
    }

    private static int Vertex(Point64 p, IReadOnlyList<Floor> floors, NavBuildScratch scratch)
    {
        if (!scratch.VertexIndex.TryGetValue((p.X, p.Y), out var i))
        {
            i = scratch.Vertices.Count;
            var x = (float)(p.X / Scale);
            var z = (float)(p.Y / Scale);
            scratch.Vertices.Add(new Vector3(x, HeightAt(floors, x, z), z));
            scratch.VertexIndex[(p.X, p.Y)] = i;
        }

        return i;
    }

    /// <summary>
    /// Builds for a surface at height <paramref name="baseHeight"/> from the scene's colliders: solid colliders whose
    /// top lies within <paramref name="climb"/> of the base are floors, those reaching higher (and starting below
    /// head height) are obstacles, as are <see cref="NavMeshObstacle"/>s. Disabled components, triggers, character
    /// controllers, dynamic bodies and agents' own colliders are left out; colliders on objects switched off count,
    /// obstacles only while active.
    /// </summary>
    public static NavMesh BuildFromScene(IReadOnlyList<Collider> colliders, IReadOnlyList<NavMeshObstacle> obstacles, float baseHeight, float agentRadius, float agentHeight, float climb, int layerMask, NavFloorCache? cache = null)
    {
        var scratch = cache?.Scratch;
        var floors = scratch?.Floors ?? new List<Floor>();
        var blocks = scratch?.Blocks ?? new List<Vector2[]>();
        floors.Clear();
        blocks.Clear();
        scratch?.RewindOutlines();
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || !c.Enabled || c.IsTrigger || c is CharacterController || !Layers.InMask(c.GameObject.Layer, layerMask))
            {
                continue;
            }

            var rb = c.GetComponentInParent<Rigidbody>(includeInactive: true);
            if ((rb != null && !rb.IsKinematic) || c.GetComponentInParent<NavMeshAgent>(includeInactive: true) != null || c.GetComponent<NavMeshObstacle>() != null)
            {
                continue;
            }

            var b = c.Bounds;
            var top = b.Max.Y;
            if (top <= baseHeight + climb && top >= baseHeight - climb - 1f)
            {
                floors.Add(new Floor(Footprint(c, b, scratch), top));
            }
            else if (top > baseHeight + climb && b.Min.Y < baseHeight + agentHeight)
            {
                blocks.Add(Footprint(c, b, scratch));
            }
        }

        foreach (var o in obstacles)
        {
            if (o.IsActiveAndEnabled)
            {
                blocks.Add(BoxFootprint(o.Transform.LocalToWorldMatrix, o.Center, o.Size, scratch));
            }
        }

        try
        {
            return Build(floors, blocks, agentRadius, cache);
        }
        finally
        {
            // The outlines are garbage after the build; holding them until the next one would keep a level alive.
            floors.Clear();
            blocks.Clear();
        }
    }

    private static Vector2[] Footprint(Collider c, Bounds b, NavBuildScratch? scratch)
    {
        if (c is BoxCollider box)
        {
            return BoxFootprint(box.Transform.LocalToWorldMatrix, box.Center, box.Size, scratch);
        }

        Span<Vector2> corners = [new(b.Min.X, b.Min.Z), new(b.Max.X, b.Min.Z), new(b.Max.X, b.Max.Z), new(b.Min.X, b.Max.Z)];
        return Outline(corners, scratch);
    }

    // Outlines are only read during the build (the floor cache copies what it keeps), so a surface's rebuilds
    // refill the same arrays.
    private static Vector2[] Outline(ReadOnlySpan<Vector2> points, NavBuildScratch? scratch)
    {
        var a = scratch?.NextOutline(points.Length) ?? new Vector2[points.Length];
        points.CopyTo(a);
        return a;
    }

    /// <summary>The convex hull of a box's corners projected on x/z.</summary>
    private static Vector2[] BoxFootprint(Matrix4x4 toWorld, Vector3 center, Vector3 size, NavBuildScratch? scratch)
    {
        var h = Vector3.Abs(size) * 0.5f;
        Span<Vector2> pts = stackalloc Vector2[8];
        var k = 0;
        for (var i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(local, toWorld);
            pts[k++] = new Vector2(w.X, w.Z);
        }

        return ConvexHull(pts, scratch);
    }

    private static Vector2[] ConvexHull(Span<Vector2> pts, NavBuildScratch? scratch)
    {
        // Sorted in place and built on the stack: a level has hundreds of boxes and each rebuild walks them all.
        pts.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        Span<Vector2> hull = stackalloc Vector2[pts.Length * 2];
        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        return Outline(hull[..Math.Max(k - 1, 0)], scratch);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Path64 ToPath(Vector2[] outline, Path64 p)
    {
        foreach (var v in outline)
        {
            if (MathEx.IsFinite(new Vector3(v.X, 0, v.Y)))
            {
                p.Add(new Point64(Math.Round(v.X * Scale), Math.Round(v.Y * Scale)));
            }
        }

        return p;
    }

    /// <summary>The highest floor under (x, z); floors are tested with a small margin so boundary points count.</summary>
    private static float HeightAt(IReadOnlyList<Floor> floors, float x, float z)
    {
        var best = float.NegativeInfinity;
        var nearest = 0f;
        var nearestD = float.MaxValue;
        foreach (var f in floors)
        {
            if (Inside(f.Outline, x, z, 0.01f))
            {
                best = MathF.Max(best, f.Height);
            }
            else
            {
                var d = DistanceToOutline(f.Outline, x, z);
                if (d < nearestD)
                {
                    nearestD = d;
                    nearest = f.Height;
                }
            }
        }

        return float.IsFinite(best) ? best : nearest;
    }

    private static bool Inside(Vector2[] poly, float x, float z, float margin)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > z) != (b.Y > z) && x < (b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside || DistanceToOutline(poly, x, z) <= margin;
    }

    private static float DistanceToOutline(Vector2[] poly, float x, float z)
    {
        var p = new Vector2(x, z);
        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var ab = poly[i] - a;
            var len = ab.LengthSquared();
            var t = len > 1e-12f ? MathEx.Clamp01(Vector2.Dot(p - a, ab) / len) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }
}
