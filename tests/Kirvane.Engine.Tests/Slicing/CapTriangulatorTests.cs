using System.Numerics;
using Kirvane.Engine.Slicing;
using Xunit;

namespace Kirvane.Engine.Tests.Slicing;

public sealed class CapTriangulatorTests
{
    public static TheoryData<string> Outlines => new() { "recut sphere section", "comb", "straight runs", "spiral" };

    /// <summary>
    /// Every outline edge is used by exactly one triangle, every other edge by two opposite ones, and the
    /// triangles cover the outline's area: the cap meets the surface without cracks or overlaps.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outlines))]
    public void TrianglesTileTheOutlineExactly(string name)
    {
        var pts = Outline(name);
        var tri = new CapTriangulator();
        var xs = new double[pts.Length];
        var ys = new double[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            xs[i] = pts[i].X;
            ys[i] = pts[i].Y;
        }

        tri.Reset(xs, ys, 2.0);
        var ids = new int[pts.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = i;
        }

        tri.Triangulate(tri.AddRing(ids));

        var edges = new Dictionary<(int, int), int>();
        double area = 0;
        for (var t = 0; t < tri.TriangleIndexCount; t += 3)
        {
            var a = tri.Triangles[t];
            var b = tri.Triangles[t + 1];
            var c = tri.Triangles[t + 2];
            var cross = Cross(pts[a], pts[b], pts[c]);
            Assert.True(cross > 0, $"triangle {a},{b},{c} turns the wrong way ({cross})");
            area += cross / 2;
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        for (var i = 0; i < pts.Length; i++)
        {
            var e = (i, (i + 1) % pts.Length);
            Assert.True(edges.GetValueOrDefault(e) == 1, $"outline edge {e} used {edges.GetValueOrDefault(e)} times");
            edges.Remove(e);
        }

        foreach (var ((a, b), n) in edges)
        {
            Assert.True(n == 1 && edges.GetValueOrDefault((b, a)) == 1, $"diagonal {a}-{b} is not shared by two triangles");
        }

        double outline = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            outline += (p.X * (double)q.Y - q.X * (double)p.Y) / 2;
        }

        Assert.Equal(outline, area, 6);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static Vector2[] Outline(string name)
    {
        switch (name)
        {
            case "recut sphere section":
                // The section of a twice-cut sphere: a straight run where it crosses the first cap, and corners
                // a few hundred nanometres apart.
                return
                [
                    new(-0.4864593f, 0.82352436f), new(-0.57415247f, 0.75314903f), new(-0.6700353f, 0.6762013f), new(-0.7043558f, 0.64074165f), new(-0.70459944f, 0.6404899f), new(-0.73683923f, 0.60718f), new(-0.8047513f, 0.49225882f), new(-0.80533385f, 0.49127293f), new(-0.88572073f, 0.3552416f), new(-0.89630765f, 0.3186497f), new(-0.89630795f, 0.31864876f), new(-0.89680785f, 0.3169207f), new(-0.9234326f, 0.2248971f), new(-0.92315185f, 0.22454876f), new(-0.90790725f, 0.205632f), new(-0.8550242f, 0.14001003f), new(-0.8345721f, 0.11463129f), new(-0.8113657f, 0.08583476f), new(-0.81127226f, 0.08583476f), new(-0.19197565f, 0.08583475f), new(-0.13913924f, 0.08583475f), new(0.05037602f, 0.08583475f), new(0.118298866f, 0.08583475f), new(0.118491575f, 0.08583475f), new(0.11908193f, 0.08583475f), new(0.13576163f, 0.21030687f), new(0.13526063f, 0.21160828f), new(0.09729797f, 0.3102135f), new(0.045784205f, 0.4440167f), new(-0.0766682f, 0.7620778f), new(-0.091387585f, 0.8003104f), new(-0.12812564f, 0.8957347f), new(-0.14236045f, 0.9327085f), new(-0.1445212f, 0.938321f), new(-0.14461744f, 0.93857086f), new(-0.1478458f, 0.9379195f), new(-0.18255013f, 0.9309171f), new(-0.24526739f, 0.9182625f), new(-0.25208968f, 0.916886f), new(-0.3110432f, 0.8953279f), new(-0.43595973f, 0.84964883f), new(-0.45208424f, 0.8413073f),
                ];
            case "comb":
            {
                var list = new List<Vector2> { new(0, 0), new(1, 0) };
                for (var i = 10; i > 0; i--)
                {
                    list.Add(new Vector2(i / 10f, 1f));
                    list.Add(new Vector2((i - 0.5f) / 10f, 0.2f));
                }

                list.Add(new Vector2(0, 1f));
                return list.ToArray();
            }

            case "straight runs":
            {
                // A square with eight collinear points on every side.
                var list = new List<Vector2>();
                Vector2[] corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
                for (var s = 0; s < 4; s++)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        list.Add(Vector2.Lerp(corners[s], corners[(s + 1) % 4], k / 8f));
                    }
                }

                return list.ToArray();
            }

            default:
            {
                // A thick spiral: strongly concave, every ear near a reflex corner.
                var outer = new List<Vector2>();
                var inner = new List<Vector2>();
                for (var i = 0; i <= 60; i++)
                {
                    var a = i * 0.15f;
                    var r = 0.2f + a * 0.08f;
                    outer.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + 0.06f));
                    inner.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }

                inner.Reverse();
                outer.AddRange(inner);
                return outer.ToArray();
            }
        }
    }
}
