using System.Numerics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Splines;

/// <summary>
/// A uniform Catmull-Rom path through its control points, open or closed. An arc-length table (built lazily after
/// each change) gives the length, uniform-by-distance sampling and a fast start for projection. Fractions run
/// 0..1 in the chosen <see cref="SampleMode"/>; outside that they are clamped (open) or wrapped (closed).
/// Open paths extend their end segments by mirroring the neighbour point, so they pass through every point.
/// </summary>
public sealed class CatmullRomSpline
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _tableDistance = Array.Empty<float>();
    private Vector3[] _tablePosition = Array.Empty<Vector3>();
    private Vector3[] _segmentCentre = Array.Empty<Vector3>();
    private float[] _segmentRadius = Array.Empty<float>();
    private bool _dirty = true;
    private bool _closed;
    private int _samplesPerSegment = 16;
    private bool _warnedEmpty;

    public CatmullRomSpline()
    {
    }

    public CatmullRomSpline(IReadOnlyList<Vector3> points, bool closed = false, SplineSampleMode mode = SplineSampleMode.Uniform)
    {
        _closed = closed;
        SampleMode = mode;
        SetPoints(points);
    }

    public IReadOnlyList<Vector3> Points => _points;

    public bool Closed
    {
        get => _closed;
        set
        {
            _closed = value;
            _dirty = true;
        }
    }

    public SplineSampleMode SampleMode { get; set; } = SplineSampleMode.Uniform;

    /// <summary>Arc-length table resolution: samples per segment (4..256).</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            _samplesPerSegment = Math.Clamp(value, 4, 256);
            _dirty = true;
        }
    }

    /// <summary>Segments between control points (a closed path also joins the last to the first).</summary>
    public int SegmentCount => _points.Length < 2 ? 0 : _closed ? _points.Length : _points.Length - 1;

    /// <summary>Total arc length.</summary>
    public float Length
    {
        get
        {
            Build();
            return _tableDistance.Length == 0 ? 0f : _tableDistance[^1];
        }
    }

    /// <summary>Replaces the control points; non-finite points are dropped with a warning.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        var finite = 0;
        for (var i = 0; i < points.Count; i++)
        {
            if (MathEx.IsFinite(points[i]))
            {
                finite++;
            }
            else
            {
                Log.Warning($"spline point {i} is not finite and was dropped");
            }
        }

        // A scene path re-sends its points whenever its object moves: keep the array when the count holds.
        if (_points.Length != finite)
        {
            _points = new Vector3[finite];
        }

        var n = 0;
        for (var i = 0; i < points.Count; i++)
        {
            if (MathEx.IsFinite(points[i]))
            {
                _points[n++] = points[i];
            }
        }

        _dirty = true;
        _warnedEmpty = false;
    }

    /// <summary>The sample at <paramref name="fraction"/> in the current sample mode.</summary>
    public SplineSample Evaluate(float fraction)
    {
        if (Degenerate(out var single))
        {
            return single;
        }

        fraction = NormaliseFraction(fraction);
        var u = FractionToParameter(fraction);
        return SampleAt(u, fraction);
    }

    public Vector3 EvaluatePosition(float fraction) => Evaluate(fraction).Position;

    public Vector3 EvaluateTangent(float fraction) => Evaluate(fraction).Tangent;

    /// <summary>The nearest point of the path to <paramref name="point"/>, with its fraction in the current mode.</summary>
    public SplineSample Project(Vector3 point)
    {
        if (Degenerate(out var single))
        {
            return single;
        }

        if (!MathEx.IsFinite(point))
        {
            Log.Warning($"spline projection of a non-finite point {point}; the start is returned");
            return Evaluate(0f);
        }

        Build();

        // Nearest chord of the table, then a golden-section search on the curve around it.
        // Each segment's chords lie in a sphere around its table points: the segment nearest by that bound is
        // scanned first, and a segment whose sphere is farther than the best chord so far is not scanned at all.
        var table = _tablePosition;
        var n = _samplesPerSegment;
        var segments = _segmentRadius.Length;
        var first = 0;
        var firstBound = float.MaxValue;
        for (var s = 0; s < segments; s++)
        {
            var bound = Bound(point, s);
            if (bound < firstBound)
            {
                firstBound = bound;
                first = s;
            }
        }

        var bestK = 0;
        var bestT = 0f;
        var bestD = float.MaxValue;
        ScanChords(table, point, first * n, (first + 1) * n, ref bestK, ref bestT, ref bestD);
        for (var s = 0; s < segments; s++)
        {
            if (s != first && Bound(point, s) <= bestD)
            {
                ScanChords(table, point, s * n, (s + 1) * n, ref bestK, ref bestT, ref bestD);
            }
        }

        var step = 1f / _samplesPerSegment;
        var lo = MathF.Max(0f, (bestK + bestT - 1f) * step);
        var hi = MathF.Min(SegmentCount, (bestK + bestT + 1f) * step);
        const float inv = 0.618034f;
        var a = hi - (hi - lo) * inv;
        var b = lo + (hi - lo) * inv;
        var fa = Vector3.DistanceSquared(point, PositionAt(a));
        var fb = Vector3.DistanceSquared(point, PositionAt(b));
        for (var i = 0; i < 30; i++)
        {
            if (fa < fb)
            {
                hi = b;
                b = a;
                fb = fa;
                a = hi - (hi - lo) * inv;
                fa = Vector3.DistanceSquared(point, PositionAt(a));
            }
            else
            {
                lo = a;
                a = b;
                fa = fb;
                b = lo + (hi - lo) * inv;
                fb = Vector3.DistanceSquared(point, PositionAt(b));
            }
        }

        var u = (lo + hi) * 0.5f;

        // Ends of an open path: the search interval can stop just short of them.
        if (!_closed)
        {
            if (Vector3.DistanceSquared(point, PositionAt(0f)) <= Vector3.DistanceSquared(point, PositionAt(u)))
            {
                u = 0f;
            }

            if (Vector3.DistanceSquared(point, PositionAt(SegmentCount)) <= Vector3.DistanceSquared(point, PositionAt(u)))
            {
                u = SegmentCount;
            }
        }

        return SampleAt(u, ParameterToFraction(u));
    }

    /// <summary>The fraction reached by moving <paramref name="distance"/> along the path (negative: backwards) from <paramref name="fraction"/>.</summary>
    public float Travel(float fraction, float distance)
    {
        if (SegmentCount == 0 || !float.IsFinite(distance))
        {
            return NormaliseFraction(fraction);
        }

        var from = DistanceAtParameter(FractionToParameter(NormaliseFraction(fraction)));
        var to = from + distance;
        var length = Length;
        to = _closed && length > 0f ? MathEx.Repeat(to, length) : MathEx.Clamp(to, 0f, length);
        return ParameterToFraction(ParameterAtDistance(to));
    }

    /// <summary>
    /// Fills <paramref name="results"/> with <paramref name="count"/> samples spread evenly over 0..1 in the current
    /// sample mode (by distance in <see cref="SplineSampleMode.Uniform"/>); a closed path does not repeat its start.
    /// </summary>
    public void Sample(List<SplineSample> results, int count)
    {
        results.Clear();
        if (count <= 0)
        {
            return;
        }

        if (count == 1)
        {
            results.Add(Evaluate(0f));
            return;
        }

        var steps = _closed ? count : count - 1;
        for (var i = 0; i < count; i++)
        {
            results.Add(Evaluate(i / (float)steps));
        }
    }

    /// <summary>The arc length from the start to <paramref name="fraction"/>.</summary>
    public float DistanceAt(float fraction) =>
        SegmentCount == 0 ? 0f : DistanceAtParameter(FractionToParameter(NormaliseFraction(fraction)));

    /// <summary>The fraction at arc length <paramref name="distance"/> from the start.</summary>
    public float FractionAtDistance(float distance)
    {
        if (SegmentCount == 0 || !float.IsFinite(distance))
        {
            return 0f;
        }

        var length = Length;
        distance = _closed && length > 0f && distance > length ? MathEx.Repeat(distance, length) : MathEx.Clamp(distance, 0f, length);
        return ParameterToFraction(ParameterAtDistance(distance));
    }

    private float NormaliseFraction(float fraction)
    {
        if (!float.IsFinite(fraction))
        {
            Log.Warning($"spline fraction {fraction} is not finite; 0 is used");
            return 0f;
        }

        if (_closed && (fraction < 0f || fraction > 1f))
        {
            return fraction - MathF.Floor(fraction);
        }

        return MathEx.Clamp01(fraction);
    }

    private bool Degenerate(out SplineSample sample)
    {
        if (_points.Length >= 2)
        {
            sample = default;
            return false;
        }

        if (!_warnedEmpty)
        {
            _warnedEmpty = true;
            Log.Warning($"spline with {_points.Length} control point(s) cannot form a path; it is treated as a single point");
        }

        var p = _points.Length == 1 ? _points[0] : Vector3.Zero;
        sample = new SplineSample(p, MathEx.Forward, 0f, 0f);
        return true;
    }

    private float FractionToParameter(float fraction)
    {
        if (SampleMode == SplineSampleMode.Fraction)
        {
            return fraction * SegmentCount;
        }

        return ParameterAtDistance(fraction * Length);
    }

    private float ParameterToFraction(float u)
    {
        if (SampleMode == SplineSampleMode.Fraction)
        {
            return u / SegmentCount;
        }

        var length = Length;
        return length > 0f ? DistanceAtParameter(u) / length : 0f;
    }

    private float DistanceAtParameter(float u)
    {
        Build();
        var f = u * _samplesPerSegment;
        var k = Math.Clamp((int)f, 0, _tableDistance.Length - 2);
        var t = MathEx.Clamp01(f - k);
        return _tableDistance[k] + (_tableDistance[k + 1] - _tableDistance[k]) * t;
    }

    private float ParameterAtDistance(float distance)
    {
        Build();
        var table = _tableDistance;
        var lo = 0;
        var hi = table.Length - 1;
        if (distance <= 0f)
        {
            return 0f;
        }

        if (distance >= table[hi])
        {
            return SegmentCount;
        }

        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (table[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = table[hi] - table[lo];
        var t = span > 1e-9f ? (distance - table[lo]) / span : 0f;
        return (lo + t) / _samplesPerSegment;
    }

    private SplineSample SampleAt(float u, float fraction)
    {
        Segment(u, out var p0, out var p1, out var p2, out var p3, out var t);
        var position = CatmullRom(p0, p1, p2, p3, t);
        var tangent = CatmullRomDerivative(p0, p1, p2, p3, t);
        var dir = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : MathEx.NormalizeSafe(p2 - p1, MathEx.Forward);
        return new SplineSample(position, dir, fraction, DistanceAtParameter(u));
    }

    private Vector3 PositionAt(float u)
    {
        Segment(u, out var p0, out var p1, out var p2, out var p3, out var t);
        return CatmullRom(p0, p1, p2, p3, t);
    }

    private void Segment(float u, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out float t)
    {
        var segments = SegmentCount;
        u = MathEx.Clamp(u, 0f, segments);
        var i = Math.Min((int)u, segments - 1);
        t = u - i;
        p0 = Point(i - 1);
        p1 = Point(i);
        p2 = Point(i + 1);
        p3 = Point(i + 2);
    }

    private Vector3 Point(int i)
    {
        var n = _points.Length;
        if (_closed)
        {
            return _points[((i % n) + n) % n];
        }

        if (i < 0)
        {
            return 2f * _points[0] - _points[1];
        }

        if (i >= n)
        {
            return 2f * _points[n - 1] - _points[n - 2];
        }

        return _points[i];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 CatmullRomDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);

    /// <summary>The least squared distance from <paramref name="point"/> to segment <paramref name="s"/>'s sphere.</summary>
    private float Bound(Vector3 point, int s)
    {
        var gap = MathF.Max(Vector3.Distance(point, _segmentCentre[s]) - _segmentRadius[s], 0f);
        return gap * gap;
    }

    /// <summary>The nearest point on the table's chords from <paramref name="from"/> to <paramref name="to"/>; ties keep the lower chord.</summary>
    private static void ScanChords(Vector3[] table, Vector3 point, int from, int to, ref int bestK, ref float bestT, ref float bestD)
    {
        var prev = table[from];
        for (var k = from; k < to; k++)
        {
            var next = table[k + 1];
            var seg = next - prev;
            var len2 = seg.LengthSquared();
            var t = len2 > 1e-12f ? MathEx.Clamp01(Vector3.Dot(point - prev, seg) / len2) : 0f;
            var d = Vector3.DistanceSquared(point, prev + seg * t);
            if (d < bestD || (d == bestD && k < bestK))
            {
                bestD = d;
                bestK = k;
                bestT = t;
            }

            prev = next;
        }
    }

    private void Build()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        var segments = SegmentCount;
        if (segments == 0)
        {
            _tableDistance = Array.Empty<float>();
            _tablePosition = Array.Empty<Vector3>();
            _segmentCentre = Array.Empty<Vector3>();
            _segmentRadius = Array.Empty<float>();
            return;
        }

        var count = segments * _samplesPerSegment + 1;
        if (_tableDistance.Length != count)
        {
            _tableDistance = new float[count];
            _tablePosition = new Vector3[count];
        }

        // The positions are kept too: projection scans them every frame for the camera.
        _tableDistance[0] = 0f;
        _tablePosition[0] = PositionAt(0f);
        for (var k = 1; k < count; k++)
        {
            var p = PositionAt(k / (float)_samplesPerSegment);
            _tablePosition[k] = p;
            _tableDistance[k] = _tableDistance[k - 1] + Vector3.Distance(_tablePosition[k - 1], p);
        }

        if (_segmentRadius.Length != segments)
        {
            _segmentCentre = new Vector3[segments];
            _segmentRadius = new float[segments];
        }

        for (var s = 0; s < segments; s++)
        {
            var lo = _tablePosition[s * _samplesPerSegment];
            var hi = lo;
            for (var k = s * _samplesPerSegment + 1; k <= (s + 1) * _samplesPerSegment; k++)
            {
                lo = Vector3.Min(lo, _tablePosition[k]);
                hi = Vector3.Max(hi, _tablePosition[k]);
            }

            var centre = (lo + hi) * 0.5f;
            var radius = 0f;
            for (var k = s * _samplesPerSegment; k <= (s + 1) * _samplesPerSegment; k++)
            {
                radius = MathF.Max(radius, Vector3.Distance(centre, _tablePosition[k]));
            }

            _segmentCentre[s] = centre;
            _segmentRadius[s] = radius * 1.0001f + 1e-5f;
        }
    }
}
