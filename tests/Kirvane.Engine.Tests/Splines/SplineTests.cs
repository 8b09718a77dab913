/*
 * Checks Catmull-Rom paths: evaluation, sampling, projection and length, first on the bare curve
 * and then through the SplinePath component. Most expected values come from a straight line along
 * z or a circle, where the answer can be worked out by hand; the winding path is compared with a
 * dense brute-force search instead. Positions are compared within a tolerance, since the curve is
 * only an approximation of the ideal shape.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Splines;
using Kirvane.Engine.Tests.Tweens;
using Xunit;

namespace Kirvane.Engine.Tests.Splines;

public sealed class SplineTests
{
    /// <summary>
    /// The segments are 2 and 8 long on purpose: with equal ones, sampling by distance and by
    /// segment would give the same points.
    /// </summary>
    private static CatmullRomSpline Line(SplineSampleMode mode = SplineSampleMode.Uniform) =>
        new(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 10) }, false, mode);

    /// <summary>
    /// Points start at +X and turn towards +Z in equal steps, so a fraction of the path equals
    /// angle / 360. The first point is not repeated, as closed joins the ends.
    /// </summary>
    private static CatmullRomSpline Circle(float radius, int points)
    {
        var pts = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            var a = 2f * MathF.PI * i / points;
            pts[i] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }

        return new CatmullRomSpline(pts, closed: true);
    }

    /// <summary>
    /// The path is 10 long, so the expected z is the fraction times 10, even though the control
    /// point at z = 2 splits it unevenly.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.7f, 10f)] // open paths clamp
    public void UniformSamplingOnAStraightLineIsByDistance(float fraction, float z)
    {
        var s = Line().Evaluate(fraction);
        Assert.Equal(z, s.Position.Z, 2);
        Assert.Equal(0f, s.Position.X, 4);
        Assert.Equal(1f, s.Tangent.Z, 3);
    }

    [Fact]
    public void FractionModeGivesEverySegmentAnEqualShare()
    {
        var line = Line(SplineSampleMode.Fraction);
        Assert.Equal(2f, line.Evaluate(0.5f).Position.Z, 4); // the middle control point, not half the length
        Assert.Equal(10f, line.Length, 2);
        Assert.Equal(5f, Line().Evaluate(0.5f).Position.Z, 2);
    }

    /// <summary>
    /// Five samples fall on 0, 0.25, 0.5, 0.75 and 1. In Fraction mode 0.25 is the middle of the
    /// first segment, where the curve formula with the end mirrored to z = -2 gives (2 + 0 + 18 -
    /// 10) / 16 = 0.625, not 1.
    /// </summary>
    [Theory]
    [InlineData(SplineSampleMode.Uniform, new[] { 0f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(SplineSampleMode.Fraction, new[] { 0f, 0.625f, 2f, 5.625f, 10f })]
    public void SamplingSpreadsPointsByTheMode(SplineSampleMode mode, float[] z)
    {
        var samples = new List<SplineSample>();
        Line(mode).Sample(samples, 5);
        Assert.Equal(z.Length, samples.Count);
        for (var i = 0; i < z.Length; i++)
        {
            Assert.Equal(z[i], samples[i].Position.Z, 2);
        }
    }

    [Theory]
    [InlineData(3f, 1f, 4f, 0.4f)]
    [InlineData(-2f, 5f, -1f, 0f)] // before the start: the start
    [InlineData(0f, 0f, 25f, 1f)] // past the end: the end
    public void ProjectionOntoAStraightLine(float x, float y, float z, float fraction)
    {
        var s = Line().Project(new Vector3(x, y, z));
        Assert.Equal(fraction, s.Fraction, 3);
        Assert.Equal(new Vector3(0, 0, 10f * fraction), s.Position, new Vec3Comparer(0.01f));
    }

    // Projection skips the segments that cannot hold the nearest point; it must still find it, on a winding path
    // that folds back near itself, for points near and far from it.
    [Fact]
    public void ProjectionFindsTheNearestPointOfAWindingPath()
    {
        var pts = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            pts.Add(new Vector3(MathF.Sin(i * 0.9f) * 6f, MathF.Cos(i * 0.3f), i * 1.5f));
        }

        var path = new CatmullRomSpline(pts);
        // 20001 samples make 20000 equal steps and include both ends.
        var dense = new Vector3[20001];
        for (var k = 0; k < dense.Length; k++)
        {
            dense[k] = path.EvaluatePosition(k / (float)(dense.Length - 1));
        }

        // The fixed seed gives the same 300 points on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            // The box is larger than the path, which stays within 6 in x, 1 in y and 0 to 58.5 in
            // z, so points also fall beside it and past its ends.
            var p = new Vector3((float)rng.NextDouble() * 30f - 15f, (float)rng.NextDouble() * 8f - 4f, (float)rng.NextDouble() * 70f - 5f);
            var nearest = float.MaxValue;
            foreach (var q in dense)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(p, q));
            }

            var found = Vector3.Distance(p, path.Project(p).Position);
            // Only the upper side is bounded: the projection may beat the samples, which can
            // straddle the nearest point, but must not be worse by more than 0.02.
            Assert.True(found <= nearest + 0.02f, $"{p}: projected {found:F3} m away, the path comes within {nearest:F3} m");
        }
    }

    [Fact]
    public void CircleHasTheRightLengthAndProjectsOntoItsRim()
    {
        var circle = Circle(5f, 12);
        // A spline through 12 points only comes close to a circle, so 1% of the length is allowed.
        Assert.Equal(2f * MathF.PI * 5f, circle.Length, 0.01f * 2f * MathF.PI * 5f);
        foreach (var angle in new[] { 10f, 100f, 200f, 333f })
        {
            var a = angle * MathF.PI / 180f;
            // Radius 9 and height 2 leave the angle unchanged, so the nearest rim point has the
            // same angle.
            var outside = new Vector3(MathF.Cos(a) * 9f, 2f, MathF.Sin(a) * 9f);
            var s = circle.Project(outside);
            Assert.Equal(5f, new Vector2(s.Position.X, s.Position.Z).Length(), 0.05f);
            Assert.Equal(angle / 360f, s.Fraction, 0.01f);
            Assert.True(MathF.Abs(Vector3.Dot(s.Tangent, Vector3.Normalize(s.Position))) < 0.05f); // tangent runs along the rim
            Assert.Equal(s.Position, circle.Evaluate(s.Fraction).Position, new Vec3Comparer(0.01f));
        }

        Assert.Equal(circle.Evaluate(0.25f).Position, circle.Evaluate(1.25f).Position, new Vec3Comparer(1e-4f)); // closed paths wrap
        // A quarter of the length on from 0.25 is 0.5.
        Assert.Equal(0.5f, circle.Travel(0.25f, circle.Length / 4f), 0.005f);
    }

    [Fact]
    public void PathComponentWorksInWorldSpaceAndSeesEdits()
    {
        using var loop = Hosting.EngineSetup.CreateDefault();
        var o = new SceneObject("camera path");
        o.Transform.Position = new Vector3(100, 0, 0);
        var path = o.AddComponent<SplinePath>();
        path.Points.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        // The points are local, so the object's x = 100 must be added to the halfway point z = 5.
        Assert.Equal(new Vector3(100, 0, 5), path.EvaluatePosition(0.5f), new Vec3Comparer(0.01f));
        path.Points.Add(new Vector3(0, 0, 20));
        // The path has already been evaluated, so a curve kept from before the edit would still
        // report 10.
        Assert.Equal(20f, path.Length, 0.05f);
        o.Transform.Position = Vector3.Zero;
        Assert.Equal(0.75f, path.Project(new Vector3(3, 0, 15)).Fraction, 0.01f);
    }

    [Fact]
    public void DegenerateInputWarnsAndStaysUsable()
    {
        using var logs = new LogCapture();
        var empty = new CatmullRomSpline(Array.Empty<Vector3>());
        Assert.Equal(Vector3.Zero, empty.Evaluate(0.5f).Position);
        Assert.Equal(0f, empty.Length);
        // Dropping the NaN point leaves one, which is then the nearest point to everything.
        var single = new CatmullRomSpline(new[] { new Vector3(1, 2, 3), new Vector3(float.NaN, 0, 0) });
        Assert.Equal(new Vector3(1, 2, 3), single.Project(Vector3.Zero).Position);
        Assert.Equal(0f, Line().Evaluate(float.NaN).Fraction);
        Assert.Equal(4, logs.Warnings.Count); // empty path, dropped NaN point, single point, NaN fraction
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        private readonly float _tolerance;

        public Vec3Comparer(float tolerance) => _tolerance = tolerance;

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
