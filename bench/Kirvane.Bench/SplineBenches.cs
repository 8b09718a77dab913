/*
 * Times ten nearest-point queries per sample against one Catmull-Rom spline that Setup builds once
 * and the samples share.
 */
using System.Numerics;
using Kirvane.Engine.Splines;

namespace Kirvane.Bench;

/// <summary>Spline cases: the nearest-point query the camera makes every frame.</summary>
public static class SplineBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "spline.project_64_points",
            BudgetUs = 100,
            Samples = 2000,
            Warmup = 200,
            Setup = () =>
            {
                // A level-sized winding path: 64 points about 3 m apart.
                var points = new List<Vector3>();
                for (var i = 0; i < 64; i++)
                {
                    points.Add(new Vector3(MathF.Sin(i * 0.4f) * 4f, 0f, i * 3f));
                }

                var spline = new CatmullRomSpline(points);
                // Reading Length here keeps anything the spline computes on first access out of
                // the samples.
                _ = spline.Length;
                return spline;
            },
            Body = state =>
            {
                var spline = (CatmullRomSpline)state;
                var sink = 0f;
                for (var i = 0; i < 10; i++)
                {
                    // The query points run from z = 2 to z = 164, inside the path's 0 to 189.
                    sink += spline.Project(new Vector3(1f, 0.5f, i * 18f + 2f)).Fraction;
                }

                // Using the sum keeps the JIT from dropping the queries.
                GC.KeepAlive(sink);
            },
        });
    }
}
