using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// A flickering electric arc between two points (or two transforms, followed as they move). The jagged path is
/// made again every <see cref="FlickerInterval"/> seconds; side branches fork off it. With a
/// <see cref="Lifetime"/> the bolt ends by itself and applies <see cref="StopAction"/>.
/// </summary>
public sealed class LightningBolt : Behaviour
{
    private static readonly List<LightningBolt> ActiveList = new();
    private static readonly RandomSource Random = new(0xB017);

    public Transform? StartTransform;
    public Transform? EndTransform;
    public Vector3 StartPoint;
    public Vector3 EndPoint = new(0, 0, 1);
    public int Segments = 14;

    /// <summary>Largest sideways offset of the path as a fraction of its length.</summary>
    public float Jaggedness = 0.12f;
    public float FlickerInterval = 0.05f;
    public int Branches = 2;
    public float Width = 0.06f;
    public Color CoreColor = Color.White;
    public Color GlowColor = Color.Hex("#7FD4FF");

    /// <summary>Seconds until the bolt ends by itself (0: until disabled).</summary>
    public float Lifetime;
    public EffectStopAction StopAction;
    public bool UseUnscaledTime;

    private Vector3[] _points = [];
    private Vector3[] _branchPoints = [];
    private int _branchPointCount;
    private int _branchLength;
    private float _sinceFlicker = float.MaxValue;
    private float _age;

    public static IReadOnlyList<LightningBolt> AllBolts => ActiveList;

    /// <summary>The main path, start to end, in world space.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Branch polylines back to back, each <see cref="BranchLength"/> points long.</summary>
    public ReadOnlySpan<Vector3> BranchPoints => _branchPoints.AsSpan(0, _branchPointCount);

    public int BranchLength => _branchLength;

    public Vector3 From => StartTransform != null && !StartTransform.IsDestroyed ? StartTransform.Position : StartPoint;

    public Vector3 To => EndTransform != null && !EndTransform.IsDestroyed ? EndTransform.Position : EndPoint;

    /// <summary>Makes a new path now (also forced when the ends moved); called by the effects system each frame.</summary>
    public void Simulate()
    {
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _age += dt;
        if (Lifetime > 0f && _age >= Lifetime)
        {
            Finish();
            return;
        }

        _sinceFlicker += dt;
        if (_sinceFlicker >= FlickerInterval || _points.Length != Math.Clamp(Segments, 1, 256) + 1)
        {
            _sinceFlicker = 0f;
            Regenerate();
        }
        else
        {
            // Between flickers the arc stays attached to its ends.
            Reattach();
        }
    }

    public void Regenerate()
    {
        var n = Math.Clamp(Segments, 1, 256);
        if (_points.Length != n + 1)
        {
            Buffers.Give(_points);
            _points = Buffers.Take(n + 1);
        }

        var a = From;
        var b = To;
        BuildPath(_points, a, b, Jaggedness);

        _branchLength = Math.Max(2, n / 3);
        var branches = Math.Clamp(Branches, 0, 16);
        if (_branchPoints.Length != branches * _branchLength)
        {
            Buffers.Give(_branchPoints);
            _branchPoints = Buffers.Take(branches * _branchLength);
        }

        _branchPointCount = 0;
        var len = Vector3.Distance(a, b);
        for (var i = 0; i < branches && n > 2; i++)
        {
            var from = _points[Random.Range(1, n - 1)];
            var dir = MathEx.NormalizeSafe(b - a, MathEx.Forward) + Random.OnUnitSphere() * 0.9f;
            var to = from + MathEx.NormalizeSafe(dir, MathEx.Up) * (len * Random.Range(0.15f, 0.3f));
            BuildPath(_branchPoints.AsSpan(_branchPointCount, _branchLength), from, to, Jaggedness * 1.4f);
            _branchPointCount += _branchLength;
        }
    }

    private void Reattach()
    {
        if (_points.Length < 2)
        {
            return;
        }

        var a = From;
        var b = To;
        var da = a - _points[0];
        var db = b - _points[^1];
        if (da.LengthSquared() < 1e-10f && db.LengthSquared() < 1e-10f)
        {
            return;
        }

        var last = _points.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            var t = i / (float)last;
            _points[i] += da * (1f - t) + db * t;
        }
    }

    private static void BuildPath(Span<Vector3> path, Vector3 a, Vector3 b, float jag)
    {
        var n = path.Length - 1;
        var axis = b - a;
        var len = axis.Length();
        var dir = len > 1e-6f ? axis / len : MathEx.Forward;
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.95f ? MathEx.Up : MathEx.Right);
        side = MathEx.NormalizeSafe(side, MathEx.Right);
        var up = Vector3.Cross(side, dir);
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            // Offsets taper to zero at both ends so the arc meets its anchors.
            var env = MathF.Sin(t * MathF.PI);
            var o = (side * Random.Range(-1f, 1f) + up * Random.Range(-1f, 1f)) * (jag * len * env);
            path[i] = a + axis * t + (i == 0 || i == n ? Vector3.Zero : o);
        }
    }

    private void Finish()
    {
        switch (StopAction)
        {
            case EffectStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case EffectStopAction.Destroy:
                SceneObject.Destroy(GameObject);
                break;
            default:
                Enabled = false;
                break;
        }
    }

    protected internal override void OnEnable()
    {
        ActiveList.Add(this);
        _age = 0f;
        _sinceFlicker = float.MaxValue;
    }

    protected internal override void OnDisable() => ActiveList.Remove(this);

    /// <summary>The path buffers go back for the next bolt (every chain of a lightning barrel makes new bolts).</summary>
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Buffers.Give(_points);
        Buffers.Give(_branchPoints);
        _points = [];
        _branchPoints = [];
        _branchPointCount = 0;
    }

    // Path buffers by length; contents stale (a path is written whole before it is shown).
    private static readonly ArrayShelf<Vector3> Buffers = new(32);
}
