/*
 * Turns a list of points into a path addressed by a fraction of its total length. The constructor
 * copies the points and sums the distance to each; Project and Evaluate both search those sums, so
 * a fraction from one can be fed to the other.
 */
using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Player.Camera;

/// <summary>A camera path made of straight segments through its points, parametrised by length.</summary>
public sealed class PolylinePath : ICameraPath
{
    private readonly Vector3[] _points;
    /// <summary>
    /// Distance from the start to each point, never decreasing: points (0,0,0), (3,0,0), (3,0,4)
    /// give 0, 3, 7.
    /// </summary>
    private readonly float[] _cumulative;

    public PolylinePath(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("a path needs at least one point", nameof(points));
        }

        _points = new Vector3[points.Count];
        _cumulative = new float[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            _points[i] = points[i];
            _cumulative[i] = i == 0 ? 0f : _cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        Length = _cumulative[^1];
    }

    public float Length { get; }

    public IReadOnlyList<Vector3> Points => _points;

    public float Project(Vector3 world)
    {
        // Coinciding points give zero length, and the division at the end would yield NaN.
        if (_points.Length == 1 || Length <= 0f)
        {
            return 0f;
        }

        var best = float.MaxValue;
        var bestDistance = 0f;
        for (var i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            var len2 = ab.LengthSquared();
            // Repeated points make a segment without length; its start stands in, avoiding
            // division by zero.
            var t = len2 < 1e-12f ? 0f : MathEx.Clamp01(Vector3.Dot(world - a, ab) / len2);
            var d = Vector3.DistanceSquared(world, a + ab * t);
            // Strictly less, so on a tie the earlier segment wins.
            if (d < best)
            {
                best = d;
                bestDistance = _cumulative[i] + MathF.Sqrt(len2) * t;
            }
        }

        return bestDistance / Length;
    }

    public Vector3 Evaluate(float fraction)
    {
        if (_points.Length == 1 || Length <= 0f)
        {
            return _points[0];
        }

        var d = MathEx.Clamp01(fraction) * Length;
        for (var i = 0; i + 1 < _points.Length; i++)
        {
            // With sums 0, 3, 7, d = 5 passes the first segment and lands halfway along the
            // second, (5 − 3) / 4.
            if (d <= _cumulative[i + 1] || i + 2 == _points.Length)
            {
                var seg = _cumulative[i + 1] - _cumulative[i];
                var t = seg < 1e-9f ? 0f : MathEx.Clamp01((d - _cumulative[i]) / seg);
                return Vector3.Lerp(_points[i], _points[i + 1], t);
            }
        }

        return _points[^1];
    }
}
