/*
 * Builds small closed meshes for the slicing tests: a box, a sphere, a torus, an L-shaped prism, a
 * square frame and that frame with a loose core. The shape methods feed vertices to a Builder,
 * which returns their indices, turns each triangle to face a given outward direction and at the
 * end copies its lists into a Mesh; FrameWithCore instead joins two finished meshes. The surfaces
 * are closed by position, not by index, so corners that meet must have exactly equal coordinates
 * even where they are separate vertices. Each shape starts its own Builder, so calls share no
 * state.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>Closed test meshes with outward (b - a) × (c - a) winding; seams are split as real assets have them.</summary>
internal static class SliceFixtures
{
    /// <summary>
    /// The argument is half the edge length, so the default spans -0.5 to 0.5 on each axis. Faces
    /// do not share corners, which gives 24 vertices and 12 triangles.
    /// </summary>
    public static Mesh Cube(float half = 0.5f)
    {
        var b = new Builder();
        b.Box(new Vector3(-half), new Vector3(half));
        return b.ToMesh("cube");
    }

    /// <summary>
    /// Lays out (segments + 1) × (rings + 1) vertices from the top pole down and yields 2 ×
    /// segments × (rings - 1) triangles. Sphere(12, 8) has 117 vertices and 168 triangles.
    /// </summary>
    public static Mesh Sphere(int segments, int rings, float radius = 1f)
    {
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * (s % segments) / segments; // the seam column repeats the first exactly
                // The poles are written out because MathF.Sin(MathF.PI) is not exactly zero:
                // computed bottom vertices would differ slightly by segment and leave the tip
                // open.
                var p = r == 0 ? new Vector3(0, radius, 0) : r == rings ? new Vector3(0, -radius, 0)
                    : new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius;
                b.Vertex(p, Vector3.Normalize(p), new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i0 = r * row + s;
                var i1 = i0 + 1;
                var i2 = i0 + row;
                var i3 = i2 + 1;
                // In the first ring i0 and i1 both lie on the top pole, so this triangle would
                // have no area.
                if (r != 0)
                {
                    b.Tri(i0, i1, i3, b.Positions[i0]);
                }

                // In the last ring i2 and i3 both lie on the bottom pole, so this half of the cell
                // is left out there.
                if (r != rings - 1)
                {
                    b.Tri(i0, i3, i2, b.Positions[i0] + b.Positions[i3]);
                }
            }
        }

        return b.ToMesh("sphere");
    }

    /// <summary>Sphere with about <paramref name="triangles"/> triangles.</summary>
    public static Mesh SphereWithTriangles(int triangles)
    {
        // With segments near 2 × rings, the count 2 × segments × (rings - 1) is near 4 × rings²,
        // hence the root. For 1000: rings = 16, segments = 33, giving 990 triangles. The argument
        // must be at least 9, since fewer round to one ring and make the divisor below zero.
        var rings = (int)MathF.Round(MathF.Sqrt(triangles / 4f));
        var segments = (int)MathF.Round(triangles / (2f * (rings - 1)));
        return Sphere(segments, rings);
    }

    /// <summary>
    /// Sweeps a circle of minorRadius around the y axis. There are no poles, so every grid cell
    /// gives two triangles: 576 with the defaults, on 25 × 13 vertices.
    /// </summary>
    public static Mesh Torus(int major = 24, int minor = 12, float majorRadius = 1f, float minorRadius = 0.35f)
    {
        var b = new Builder();
        for (var i = 0; i <= major; i++)
        {
            // The modulo makes the last column, and likewise the last row below, repeat the first
            // bit for bit; only the UVs differ, so the tube closes in both directions.
            var u = 2f * MathF.PI * (i % major) / major;
            var centre = new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * majorRadius;
            for (var j = 0; j <= minor; j++)
            {
                var v = 2f * MathF.PI * (j % minor) / minor;
                var dir = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(v), MathF.Sin(u) * MathF.Cos(v));
                b.Vertex(centre + dir * minorRadius, dir, new Vector2(i / (float)major, j / (float)minor));
            }
        }

        var row = minor + 1;
        for (var i = 0; i < major; i++)
        {
            for (var j = 0; j < minor; j++)
            {
                var i0 = i * row + j;
                var i1 = i0 + 1;
                var i2 = i0 + row;
                var i3 = i2 + 1;
                // A position relative to the origin would point the wrong way on the inner side of
                // the ring, so the normals of two opposite corners give the direction.
                var outward = b.Normals[i0] + b.Normals[i3];
                b.Tri(i0, i1, i3, outward);
                b.Tri(i0, i3, i2, outward);
            }
        }

        return b.ToMesh("torus");
    }

    /// <summary>A concave L-shaped prism: the L spans x,y in [0,2] with the notch at x,y in [1,2]; z in [0,1].</summary>
    public static Mesh LPrism()
    {
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        // A fan from corner 0 works although the outline is concave, because that corner sees all
        // the others. The triangle areas 1 + 0.5 + 0.5 + 1 add up to the L's 3.
        int[] fan = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5];
        return Prism(outline, fan, 0f, 1f, "lprism");
    }

    /// <summary>A square frame: a 2×2 box along y with a 1×1 square hole through it.</summary>
    public static Mesh BoxWithHole()
    {
        var b = new Builder();
        const float o = 1f, i = 0.5f, h = 0.5f;
        Vector2[] outer = [new(-o, -o), new(o, -o), new(o, o), new(-o, o)];
        Vector2[] inner = [new(-i, -i), new(i, -i), new(i, i), new(-i, i)];
        // Each side adds four quads: a bottom and a top strip between the outlines, an outer wall
        // and a hole wall. Four sides make 64 vertices and 32 triangles.
        for (var k = 0; k < 4; k++)
        {
            var a0 = outer[k];
            var a1 = outer[(k + 1) % 4];
            var b0 = inner[k];
            var b1 = inner[(k + 1) % 4];
            foreach (var y in new[] { -h, h })
            {
                b.Quad(new(a0.X, y, a0.Y), new(a1.X, y, a1.Y), new(b1.X, y, b1.Y), new(b0.X, y, b0.Y), new Vector3(0, y, 0));
            }

            var mid = (a0 + a1) * 0.5f;
            b.Quad(new(a0.X, -h, a0.Y), new(a1.X, -h, a1.Y), new(a1.X, h, a1.Y), new(a0.X, h, a0.Y), new Vector3(mid.X, 0, mid.Y));
            var midIn = (b0 + b1) * 0.5f;
            // The hole's wall faces the empty middle, so its outward direction is negated and
            // points towards the y axis.
            b.Quad(new(b0.X, -h, b0.Y), new(b1.X, -h, b1.Y), new(b1.X, h, b1.Y), new(b0.X, h, b0.Y), -new Vector3(midIn.X, 0, midIn.Y));
        }

        return b.ToMesh("frame");
    }

    /// <summary>The frame with a separate small cube standing in its hole: an island inside a hole.</summary>
    public static Mesh FrameWithCore()
    {
        var frame = BoxWithHole();
        // The core reaches 0.2 from the centre and the hole 0.5, so the two never touch. A
        // horizontal cut meets both only while its height is within 0.2 of zero.
        var core = Cube(0.2f);
        var n = frame.VertexCount;
        var tris = new List<int>(frame.Triangles);
        foreach (var i in core.Triangles)
        {
            // Core vertices are appended after the frame's, so their indices move up by the
            // frame's vertex count: core index 0 becomes 64.
            tris.Add(i + n);
        }

        var m = new Mesh("frame+core")
        {
            Vertices = [.. frame.Vertices, .. core.Vertices],
            Normals = [.. frame.Normals, .. core.Normals],
            UV = [.. frame.UV, .. core.UV],
            Triangles = tris.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Extrudes an outline along z. It must run counter-clockwise and z0 must be below z1, or walls
    /// or caps would face inwards. The winding of capTriangles does not matter, as Tri turns each
    /// one for its cap.
    /// </summary>
    private static Mesh Prism(Vector2[] outline, int[] capTriangles, float z0, float z1, string name)
    {
        var b = new Builder();
        foreach (var (z, dir) in new[] { (z0, -1f), (z1, 1f) })
        {
            var first = b.Positions.Count;
            foreach (var p in outline)
            {
                b.Vertex(new Vector3(p.X, p.Y, z), new Vector3(0, 0, dir), p);
            }

            for (var t = 0; t < capTriangles.Length; t += 3)
            {
                b.Tri(first + capTriangles[t], first + capTriangles[t + 1], first + capTriangles[t + 2], new Vector3(0, 0, dir));
            }
        }

        for (var k = 0; k < outline.Length; k++)
        {
            var a = outline[k];
            var c = outline[(k + 1) % outline.Length];
            var edge = c - a;
            // For the L's first edge, (2, 0), this gives (0, -2), which points below the shape.
            var outward = new Vector3(edge.Y, -edge.X, 0); // counter-clockwise outline: right of the edge is out
            b.Quad(new(a.X, a.Y, z0), new(c.X, c.Y, z0), new(c.X, c.Y, z1), new(a.X, a.Y, z1), outward);
        }

        return b.ToMesh(name);
    }

    /// <summary>
    /// Collects vertices in parallel lists: entry i of Positions, Normals, UVs and Weights
    /// describes one vertex, and Indices holds three entries per triangle. Add vertices through
    /// Vertex to keep the lists equally long.
    /// </summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> UVs = new();
        public readonly List<BoneWeight> Weights = new();
        public readonly List<int> Indices = new();
        /// <summary>
        /// Read when a vertex is added, so set it before adding the geometry it should apply to;
        /// earlier vertices keep their bone.
        /// </summary>
        public int Bone { get; set; }

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            UVs.Add(uv);
            Weights.Add(BoneWeight.Rigid(Bone));
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its normal points along <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            // Only the sign of the dot product counts, so outward may be a rough direction of any
            // length, as long as it lies on the right side of the triangle.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (Vector3.Dot(n, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>
        /// Corners must follow the perimeter, because the quad is split along p0 to p2. It gets
        /// four vertices of its own for a flat normal, and outward must not be zero since it is
        /// normalised.
        /// </summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
        {
            var n = Vector3.Normalize(outward);
            var i0 = Vertex(p0, n, new Vector2(0, 0));
            var i1 = Vertex(p1, n, new Vector2(1, 0));
            var i2 = Vertex(p2, n, new Vector2(1, 1));
            var i3 = Vertex(p3, n, new Vector2(0, 1));
            Tri(i0, i1, i2, outward);
            Tri(i0, i2, i3, outward);
        }

        /// <summary>An axis-aligned box bound rigidly to <see cref="Bone"/>.</summary>
        public void Box(Vector3 min, Vector3 max)
        {
            var c = (min + max) * 0.5f;
            var e = (max - min) * 0.5f;
            for (var axis = 0; axis < 3; axis++)
            {
                for (var sign = -1; sign <= 1; sign += 2)
                {
                    var n = Vector3.Zero;
                    n[axis] = sign;
                    var t1 = Vector3.Zero;
                    t1[(axis + 1) % 3] = 1;
                    var t2 = Vector3.Zero;
                    t2[(axis + 2) % 3] = 1;
                    // For the +x face of the default cube, fc is (0.5, 0, 0) and the corners lie
                    // at y and z of ±0.5. Negative faces use the same corner order and rely on Tri
                    // to reverse the winding.
                    var fc = c + n * e;
                    var a1 = t1 * e;
                    var a2 = t2 * e;
                    Quad(fc - a1 - a2, fc + a1 - a2, fc + a1 + a2, fc - a1 + a2, n);
                }
            }
        }

        /// <summary>
        /// Weights are not passed on; a caller that wants a skinned mesh assigns them itself.
        /// </summary>
        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name)
            {
                Vertices = Positions.ToArray(),
                Normals = Normals.ToArray(),
                UV = UVs.ToArray(),
                Triangles = Indices.ToArray(),
            };
            m.RecalculateBounds();
            return m;
        }
    }
}
