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
    public static NavMesh Build(IReadOnlyList<Floor> floors, IReadOnlyList<Vector2[]> obstacles, float agentRadius, NavFloorCache? cache = null) =>
        Build(floors, obstacles, [], agentRadius, cache);

    /// <summary>
    /// Builds from explicit floors, outlines that block for good (<paramref name="walls"/>) and the footprints of
    /// obstacles that may go away (<paramref name="removable"/>; null entries are left out). The ground under each
    /// removable footprint (grown by the agent radius) is triangulated too, in cells by the footprints covering them,
    /// and starts blocked; <see cref="NavMesh.TryApplyObstacles"/> opens it once its obstacles
    /// are gone, so a crate cut mid-fight costs no polygon work at all.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<Floor> floors, IReadOnlyList<Vector2[]> walls, IReadOnlyList<Vector2[]?> removable, float agentRadius, NavFloorCache? cache = null)
    {
        var r = float.IsFinite(agentRadius) && agentRadius >= 0f ? agentRadius : 0.5f;
        var walk = WalkableFloor(floors, r, cache);
        if (walk == null)
        {
            return Empty(removable);
        }

        var scratch = cache?.Scratch ?? new NavBuildScratch();
        if (walls.Count > 0)
        {
            var obs = scratch.Obstacles;
            obs.Clear();
            for (var i = 0; i < walls.Count; i++)
            {
                var o = walls[i];
                if (o.Length >= 3)
                {
                    obs.Add(ToPath(o, scratch.PathAt(obs.Count)));
                }
            }

            var grown = Grow(obs, r, scratch);

            // The walkable area may be the cache's own: the engine copies its subjects, so it is only read.
            var clipper = scratch.Clipper;
            clipper.Clear();
            clipper.AddSubject(walk);
            clipper.AddClip(grown);
            clipper.Execute(ClipType.Difference, FillRule.NonZero, scratch.Cut);
            clipper.Clear();
            walk = scratch.Cut;
        }

        // Simplified before the obstacle regions are split off, so the open floor and the regions share every
        // vertex along their borders and weld.
        walk = Clipper.SimplifyPaths(walk, 2.0);
        var regions = removable.Count == 0 ? null : Regions(walk, removable, r, scratch);
        if (regions == null)
        {
            if (walk.Count == 0)
            {
                Log.Warning("NavMeshBuilder: obstacles cover every floor; the navigation mesh is empty");
                return Empty(removable);
            }

            if (!TryTriangulate(walk, out var tris))
            {
                return Empty(removable);
            }

            BeginMesh(scratch);
            AddTriangles(tris, floors, scratch, -1);
            return EndMesh(scratch, null, [0], [], EmptyRegions(removable));
        }

        if (regions.Free.Count == 0)
        {
            Log.Warning("NavMeshBuilder: obstacles cover every floor; the navigation mesh is empty while they stand");
        }

        Paths64? freeTris = null;
        if (regions.Free.Count > 0 && !TryTriangulate(regions.Free, out freeTris))
        {
            return Empty(removable);
        }

        var cellTris = new List<Paths64>(regions.Cells.Count);
        foreach (var cell in regions.Cells)
        {
            if (!TryTriangulate(cell, out var tris))
            {
                // Cut out for good instead: the mesh is what it always was, and any obstacle going away rebuilds it.
                Log.Warning("NavMeshBuilder: the ground under the obstacles could not be triangulated; they are cut out of the mesh");
                return Baked(floors, walls, removable, r, cache);
            }

            cellTris.Add(tris);
        }

        BeginMesh(scratch);
        if (freeTris != null)
        {
            AddTriangles(freeTris, floors, scratch, -1);
        }

        // Ground under no obstacle's outline is rounding along a border: it goes to the region that is always blocked.
        var cells = regions.Cells.Count;
        for (var c = 0; c < cells; c++)
        {
            AddTriangles(cellTris[c], floors, scratch, regions.CellObstacles[c].Count > 0 ? c : cells);
        }

        var start = new int[cells + 1];
        var members = new List<int>();
        for (var c = 0; c < cells; c++)
        {
            members.AddRange(regions.CellObstacles[c]);
            start[c + 1] = members.Count;
        }

        return EndMesh(scratch, scratch.RegionOf.ToArray(), start, members.ToArray(), regions.ObstacleState);
    }

    private static NavMesh Empty(IReadOnlyList<Vector2[]?> removable) => new([], [], null, [0], [], EmptyRegions(removable));

    /// <summary>No cells: obstacles left out must still build again when they stand; the others block nothing.</summary>
    private static int[] EmptyRegions(IReadOnlyList<Vector2[]?> removable)
    {
        var map = new int[removable.Count];
        for (var i = 0; i < map.Length; i++)
        {
            map[i] = removable[i] == null ? NavMesh.ObstacleExcluded : NavMesh.ObstacleEmpty;
        }

        return map;
    }

    /// <summary>The floors united and shrunk by the radius, from the cache when the floors are the same.</summary>
    private static Paths64? WalkableFloor(IReadOnlyList<Floor> floors, float r, NavFloorCache? cache)
    {
        // The cached area is only read from here on: every Clipper step returns new paths.
        var walk = cache?.Find(floors, r);
        if (walk != null)
        {
            return walk;
        }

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
            return null;
        }

        walk = Clipper.Union(floorPaths, FillRule.NonZero);
        if (r > 0f)
        {
            walk = Clipper.InflatePaths(walk, -r * Scale, JoinType.Miter, EndType.Polygon);
        }

        cache?.Keep(floors, r, walk);
        return walk;
    }

    /// <summary>The outlines united and grown by the radius, in the scratch's own containers.</summary>
    private static Paths64 Grow(Paths64 outlines, float r, NavBuildScratch scratch)
    {
        var clipper = scratch.Clipper;
        clipper.Clear();
        clipper.AddSubject(outlines);
        clipper.Execute(ClipType.Union, FillRule.NonZero, scratch.Merged);
        clipper.Clear();
        if (r <= 0f)
        {
            return scratch.Merged;
        }

        var offset = scratch.Offset;
        offset.Clear();
        offset.AddPaths(scratch.Merged, JoinType.Miter, EndType.Polygon);
        scratch.Grown.Clear();
        offset.Execute(r * Scale, scratch.Grown);
        offset.Clear();
        return scratch.Grown;
    }

    /// <summary>
    /// Splits the walkable area into the open floor and the ground under the removable obstacles (grown by the
    /// radius), and that ground into cells by the obstacles that cover them, so where footprints overlap each
    /// obstacle opens its own part.
    /// </summary>
    private static ObstacleRegions? Regions(Paths64 walk, IReadOnlyList<Vector2[]?> removable, float r, NavBuildScratch scratch)
    {
        var all = new Paths64();
        var grown = new Paths64?[removable.Count];
        var state = new int[removable.Count];
        var one = new Paths64(1);
        for (var i = 0; i < removable.Count; i++)
        {
            var o = removable[i];
            state[i] = o == null ? NavMesh.ObstacleExcluded : NavMesh.ObstacleEmpty;
            if (o == null || o.Length < 3)
            {
                continue;
            }

            var path = ToPath(o, new Path64(o.Length));
            if (path.Count < 3 || Clipper.Area(path) == 0.0)
            {
                continue;
            }

            // Grown one by one: growing their union gives the same outline, and each cell needs its own.
            one.Clear();
            one.Add(path);
            grown[i] = r > 0f ? Clipper.InflatePaths(one, r * Scale, JoinType.Miter, EndType.Polygon) : new Paths64(one);
            all.AddRange(grown[i]!);
            state[i] = 0;
        }

        if (all.Count == 0)
        {
            return null;
        }

        var union = Clipper.Union(all, FillRule.NonZero);
        var regions = new ObstacleRegions(state);

        // One engine run for both sides, so the open floor and the covered ground meet at the very same points.
        var clipper = scratch.Clipper;
        clipper.Clear();
        clipper.AddSubject(walk);
        clipper.AddClip(union);
        clipper.Execute(ClipType.Difference, FillRule.NonZero, regions.Free);
        var covered = new Paths64();
        clipper.Execute(ClipType.Intersection, FillRule.NonZero, covered);
        clipper.Clear();
        if (covered.Count == 0)
        {
            return regions;
        }

        var cells = regions.Cells;
        var sets = regions.CellObstacles;
        cells.Add(covered);
        sets.Add(new List<int>());
        for (var i = 0; i < grown.Length; i++)
        {
            var g = grown[i];
            if (g == null)
            {
                continue;
            }

            var gb = Clipper.GetBounds(g);
            var n = cells.Count;
            for (var c = 0; c < n; c++)
            {
                if (cells[c].Count == 0 || !Overlap(Clipper.GetBounds(cells[c]), gb))
                {
                    continue;
                }

                var inside = new Paths64();
                var outside = new Paths64();
                clipper.Clear();
                clipper.AddSubject(cells[c]);
                clipper.AddClip(g);
                clipper.Execute(ClipType.Intersection, FillRule.NonZero, inside);
                clipper.Execute(ClipType.Difference, FillRule.NonZero, outside);
                clipper.Clear();
                if (inside.Count == 0)
                {
                    continue;
                }

                cells[c] = outside;
                cells.Add(inside);
                sets.Add(new List<int>(sets[c]) { i });
            }
        }

        for (var c = cells.Count - 1; c >= 0; c--)
        {
            if (cells[c].Count == 0)
            {
                cells.RemoveAt(c);
                sets.RemoveAt(c);
            }
        }

        return regions;
    }

    private static bool Overlap(Rect64 a, Rect64 b) => a.left <= b.right && b.left <= a.right && a.top <= b.bottom && b.top <= a.bottom;

    private static bool TryTriangulate(Paths64 area, out Paths64 tris)
    {
        var result = Clipper.Triangulate(area, out tris, useDelaunay: true);
        if (result != TriangulateResult.success)
        {
            result = Clipper.Triangulate(area, out tris, useDelaunay: false);
        }

        if (result != TriangulateResult.success)
        {
            Log.Warning($"NavMeshBuilder: triangulation failed ({result}); the navigation mesh is empty");
            return false;
        }

        return true;
    }

    /// <summary>The old way: every removable footprint cut out like a wall; any of them going away rebuilds.</summary>
    private static NavMesh Baked(IReadOnlyList<Floor> floors, IReadOnlyList<Vector2[]> walls, IReadOnlyList<Vector2[]?> removable, float r, NavFloorCache? cache)
    {
        var all = new List<Vector2[]>(walls);
        var map = new int[removable.Count];
        for (var i = 0; i < removable.Count; i++)
        {
            map[i] = removable[i] == null ? NavMesh.ObstacleExcluded : NavMesh.ObstacleBaked;
            if (removable[i] != null)
            {
                all.Add(removable[i]!);
            }
        }

        return Build(floors, all, [], r, cache).WithObstacles(map);
    }

    private static void BeginMesh(NavBuildScratch scratch)
    {
        scratch.VertexIndex.Clear();
        scratch.Vertices.Clear();
        scratch.Triangles.Clear();
    }

    private static void AddTriangles(Paths64 tris, IReadOnlyList<Floor> floors, NavBuildScratch scratch, int region)
    {
        var triangles = scratch.Triangles;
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
            scratch.RegionOf.Add(region);
        }
    }

    private static NavMesh EndMesh(NavBuildScratch scratch, int[]? regionOf, int[] cellStart, int[] cellObstacles, int[] obstacleState)
    {
        var mesh = new NavMesh(scratch.Vertices.ToArray(), scratch.Triangles.ToArray(), regionOf, cellStart, cellObstacles, obstacleState);
        scratch.VertexIndex.Clear();
        scratch.Vertices.Clear();
        scratch.Triangles.Clear();
        scratch.RegionOf.Clear();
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
    /// head height) are obstacles for good. Disabled components, triggers, character controllers, dynamic bodies and
    /// agents' own colliders are left out; colliders on objects switched off count. Each enabled
    /// <see cref="NavMeshObstacle"/> gets its own region of the mesh (see the other <c>Build</c>), blocked while the
    /// obstacle is active and enabled: <see cref="NavMesh.TryApplyObstacles"/> takes their states in list order.
    /// </summary>
    public static NavMesh BuildFromScene(IReadOnlyList<Collider> colliders, IReadOnlyList<NavMeshObstacle> obstacles, float baseHeight, float agentRadius, float agentHeight, float climb, int layerMask, NavFloorCache? cache = null)
    {
        var scratch = cache?.Scratch ?? new NavBuildScratch();
        var floors = scratch.Floors;
        var blocks = scratch.Blocks;
        var removable = scratch.Removable;
        if (cache != null)
        {
            CollectScene(colliders, baseHeight, agentHeight, climb, layerMask, scratch, fixedOnly: true);
            cache.KeepFixed(floors, blocks);
        }

        CollectScene(colliders, baseHeight, agentHeight, climb, layerMask, scratch, fixedOnly: false);
        removable.Clear();
        var standing = new bool[obstacles.Count];
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var built = !o.IsDestroyed && o.Enabled;
            removable.Add(built ? BoxFootprint(o.Transform.LocalToWorldMatrix, o.Center, o.Size, scratch) : null);
            standing[i] = built && o.IsActiveAndEnabled;
        }

        try
        {
            var mesh = Build(floors, blocks, removable, agentRadius, cache);
            if (mesh.TryApplyObstacles(standing))
            {
                return mesh;
            }

            // Cut out for good (their ground could not be triangulated): those not standing are left out, and
            // switching one of them on builds again.
            for (var i = 0; i < removable.Count; i++)
            {
                if (!standing[i])
                {
                    removable[i] = null;
                }
            }

            mesh = Build(floors, blocks, removable, agentRadius, cache);
            mesh.TryApplyObstacles(standing);
            return mesh;
        }
        finally
        {
            // The outlines are garbage after the build; holding them until the next one would keep a level alive.
            floors.Clear();
            blocks.Clear();
            removable.Clear();
        }
    }

    /// <summary>
    /// Whether the scene's fixed floors and walls (as <see cref="BuildFromScene"/> finds them, leaving out kinematic
    /// bodies) are exactly those of the cache's last build, so a change of obstacles alone can be shown without
    /// building again. Doors and platforms that moved since do not count: the mesh shows them where they were at
    /// the build, as it does between builds.
    /// </summary>
    internal static bool SceneMatches(IReadOnlyList<Collider> colliders, float baseHeight, float agentHeight, float climb, int layerMask, NavFloorCache cache)
    {
        var scratch = cache.Scratch;
        CollectScene(colliders, baseHeight, agentHeight, climb, layerMask, scratch, fixedOnly: true);
        var same = cache.SameFixed(scratch.Floors, scratch.Blocks);
        scratch.Floors.Clear();
        scratch.Blocks.Clear();
        return same;
    }

    /// <summary>The x/z bounds of an obstacle's footprint where it stands now.</summary>
    internal static void FootprintBounds(NavMeshObstacle o, out Vector2 min, out Vector2 max)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        BoxCorners(o.Transform.LocalToWorldMatrix, o.Center, o.Size, pts);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < pts.Length; i++)
        {
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
    }

    /// <param name="fixedOnly">Leaves out colliders of kinematic bodies too (doors, platforms: parts that move).</param>
    private static void CollectScene(IReadOnlyList<Collider> colliders, float baseHeight, float agentHeight, float climb, int layerMask, NavBuildScratch scratch, bool fixedOnly)
    {
        var floors = scratch.Floors;
        var blocks = scratch.Blocks;
        floors.Clear();
        blocks.Clear();
        scratch.RewindOutlines();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.Enabled || c.IsTrigger || c is CharacterController || !Layers.InMask(c.GameObject.Layer, layerMask))
            {
                continue;
            }

            var rb = c.GetComponentInParent<Rigidbody>(includeInactive: true);
            if ((rb != null && (fixedOnly || !rb.IsKinematic)) || c.GetComponentInParent<NavMeshAgent>(includeInactive: true) != null || c.GetComponent<NavMeshObstacle>() != null)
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
        Span<Vector2> pts = stackalloc Vector2[8];
        BoxCorners(toWorld, center, size, pts);
        return ConvexHull(pts, scratch);
    }

    /// <summary>A box's eight corners in world space, projected on x/z.</summary>
    private static void BoxCorners(Matrix4x4 toWorld, Vector3 center, Vector3 size, Span<Vector2> pts)
    {
        var h = Vector3.Abs(size) * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(local, toWorld);
            pts[i] = new Vector2(w.X, w.Z);
        }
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
