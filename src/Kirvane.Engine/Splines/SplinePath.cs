using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Splines;

/// <summary>
/// A Catmull-Rom path placed in a scene (the level's camera path): control points in the object's local space,
/// queries in world space. Edits of <see cref="Points"/> and moves of the object are picked up at the next query.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Control points in local space, in path order.</summary>
    public List<Vector3> Points = new();

    public bool Closed;

    public SplineSampleMode SampleMode = SplineSampleMode.Uniform;

    private readonly CatmullRomSpline _spline = new();
    private readonly List<Vector3> _worldPoints = new();
    private readonly List<Vector3> _builtFrom = new();
    private int _builtVersion = -1;

    /// <summary>The world-space spline behind the queries (rebuilt when needed).</summary>
    public CatmullRomSpline Spline
    {
        get
        {
            Refresh();
            return _spline;
        }
    }

    public float Length => Spline.Length;

    public SplineSample Evaluate(float fraction) => Spline.Evaluate(fraction);

    public Vector3 EvaluatePosition(float fraction) => Spline.Evaluate(fraction).Position;

    /// <summary>The nearest point of the path to a world position, with its fraction 0..1.</summary>
    public SplineSample Project(Vector3 worldPoint) => Spline.Project(worldPoint);

    public float Travel(float fraction, float distance) => Spline.Travel(fraction, distance);

    private void Refresh()
    {
        var tr = Transform;
        var changed = _builtVersion != tr.Version || _builtFrom.Count != Points.Count || _spline.Closed != Closed;
        if (!changed)
        {
            for (var i = 0; i < Points.Count; i++)
            {
                if (_builtFrom[i] != Points[i])
                {
                    changed = true;
                    break;
                }
            }
        }

        _spline.SampleMode = SampleMode;
        if (!changed)
        {
            return;
        }

        _builtFrom.Clear();
        _builtFrom.AddRange(Points);
        _worldPoints.Clear();
        var m = tr.LocalToWorldMatrix;
        foreach (var p in Points)
        {
            _worldPoints.Add(Vector3.Transform(p, m));
        }

        _spline.Closed = Closed;
        _spline.SetPoints(_worldPoints);
        _builtVersion = tr.Version;
    }
}
