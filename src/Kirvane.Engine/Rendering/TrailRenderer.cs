using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object. With <see cref="Tip"/> set the ribbon spans from this object to the tip
/// (a swept blade); without it the ribbon faces the camera with <see cref="StartWidth"/> → <see cref="EndWidth"/>.
/// Points older than <see cref="Lifetime"/> seconds drop off. Updated by the effects system late in the frame.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private static readonly List<TrailRenderer> ActiveList = new();

    public Material? Material;
    public Transform? Tip;
    public float Lifetime = 0.25f;
    public float MinVertexDistance = 0.04f;
    public float StartWidth = 0.1f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public bool Emitting = true;
    public bool UseUnscaledTime;
    public int MaxPoints = 64;

    /// <summary>
    /// For a swept blade: how far (0–1) an old point's base has slid toward its tip by the end of its life, so the
    /// ribbon narrows to a streak along the tip's path instead of staying a full-width sheet.
    /// </summary>
    public float Taper;

    private Vector3[] _base = [];
    private Vector3[] _tip = [];
    private float[] _born = [];
    private int _start;
    private int _count;
    private float _clock;

    public static IReadOnlyList<TrailRenderer> AllTrails => ActiveList;

    /// <summary>Recorded points, oldest first (the live head is not included).</summary>
    public int PointCount => _count;

    /// <summary>Point <paramref name="i"/> (0 = oldest) with its age as a fraction of <see cref="Lifetime"/>.</summary>
    public void GetPoint(int i, out Vector3 basePoint, out Vector3 tipPoint, out float age01)
    {
        var k = (_start + i) % _base.Length;
        tipPoint = _tip[k];
        age01 = Lifetime <= 0f ? 1f : Math.Clamp((_clock - _born[k]) / Lifetime, 0f, 1f);
        basePoint = Vector3.Lerp(_base[k], tipPoint, Math.Clamp(Taper, 0f, 1f) * age01);
    }

    /// <summary>The live head of the ribbon (where the object is now).</summary>
    public void GetHead(out Vector3 basePoint, out Vector3 tipPoint)
    {
        basePoint = Transform.Position;
        tipPoint = Tip != null && !Tip.IsDestroyed ? Tip.Position : basePoint;
    }

    public void Clear() => _count = 0;

    /// <summary>Records the current position and drops old points; called by the effects system.</summary>
    public void Simulate()
    {
        var cap = Math.Clamp(MaxPoints, 2, 4096);
        if (_base.Length != cap)
        {
            ReturnBuffers();
            RentBuffers(cap);
            _start = 0;
            _count = 0;
        }

        _clock += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        while (_count > 0 && _clock - _born[_start] > Lifetime)
        {
            _start = (_start + 1) % cap;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        GetHead(out var b, out var t);
        if (_count > 0)
        {
            var last = (_start + _count - 1) % cap;
            if (Vector3.DistanceSquared(_base[last], b) < MinVertexDistance * MinVertexDistance
                && Vector3.DistanceSquared(_tip[last], t) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (_count == cap)
        {
            _start = (_start + 1) % cap;
            _count--;
        }

        var k = (_start + _count) % cap;
        _base[k] = b;
        _tip[k] = t;
        _born[k] = _clock;
        _count++;
    }

    // Trails come and go with the objects they follow (thrown blades, bullets): their point buffers go round
    // instead of being made anew for each. Main thread.
    private static readonly ArrayShelf<Vector3> Points = new(64);
    private static readonly ArrayShelf<float> Times = new(32);

    private void RentBuffers(int cap)
    {
        _base = Points.Take(cap);
        _tip = Points.Take(cap);
        _born = Times.Take(cap);
    }

    private void ReturnBuffers()
    {
        Points.Give(_base);
        Points.Give(_tip);
        Times.Give(_born);
        _base = [];
        _tip = [];
        _born = [];
        _start = 0;
        _count = 0;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        ReturnBuffers();
    }

    protected internal override void OnEnable() => ActiveList.Add(this);

    protected internal override void OnDisable()
    {
        ActiveList.Remove(this);
        _count = 0;
    }
}
