using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Player.Weapon;

/// <summary>
/// The strike volume: a blade-shaped box swept forward from the slice point. Everything sliceable in it is cut along
/// one plane, one object per frame, each object once per strike; threaded cuts start early by the measured average
/// cut time per enemy, so the pieces part as the blade arrives.
/// </summary>
public sealed class MainWeaponSlicesDetector : Behaviour
{
    public const int MAX_HITS_COUNT = 40;
    public const string ENEMY_TAG = "Enemy";

    public Transform? slicePoint;

    /// <summary>Half extents of the strike volume: thin in x, long in y (the cut direction), some depth in z.</summary>
    public Vector3 boxSize = new(0.05f, 1.4f, 0.3f);

    public int mask = Physics.AllLayers;
    public float baseSliceDelay = 0.2f;
    public float Distance = 4f;

    private readonly BaseSlicer?[] _asyncSlicers = new BaseSlicer?[MAX_HITS_COUNT];
    private readonly BaseSlicer?[] _syncSlicers = new BaseSlicer?[MAX_HITS_COUNT];
    private readonly RaycastHit[] _hits = new RaycastHit[MAX_HITS_COUNT];
    private int _asyncSlicersCount;
    private int _syncSlicersCount;
    private int _hitsCount;
    private float _swipeAngle;
    private float _sliceTime;
    private Vector3 _lastPoint;
    private Quaternion _lastView = Quaternion.Identity;
    private readonly Stack<KatanaStrike> _freeStrikes = new();

    public int HitsCount => _hitsCount;

    public int AsyncSlicersCount => _asyncSlicersCount;

    public int SyncSlicersCount => _syncSlicersCount;

    /// <summary>
    /// Sweeps the strike volume now and schedules the cutting of what it holds for the blade's arrival. The plane
    /// is fixed here too, from the same view as the sweep, and travels with the strike to its cuts.
    /// </summary>
    public void Slice(float swipeAngle, float sliceDelay)
    {
        _swipeAngle = swipeAngle;
        _sliceTime = Time.TimeSinceStart + sliceDelay;
        var view = ViewRotation();
        var f = KatanaGeometry.FlatForward(view);
        var orientation = KatanaGeometry.StrikeBoxRotation(swipeAngle, KatanaGeometry.WithoutPitch(view), f);
        var p = GetSlicePointPosition();
        _hitsCount = Physics.BoxCastNonAlloc(p, boxSize, f, _hits, orientation, Distance, mask);
        if (_hitsCount > 0) PlayerCamera.I?.Kick(GetSliceDirection(swipeAngle));
        _lastPoint = p;
        _lastView = view;
        SortSlicers();
        var n = GetEnemiesCount();
        var lead = sliceDelay - SlicesDataCollector.I.GetAverageSlicesDelay() * n - baseSliceDelay;
        NewStrike().ScheduleCutting(lead);
    }

    public Vector3 GetSlicePointPosition() => slicePoint != null && !slicePoint.GameObject.IsDestroyed ? slicePoint.Position : Transform.Position;

    /// <summary>World direction in which a swipe of <paramref name="angle"/> moves the blade.</summary>
    public Vector3 GetSliceDirection(float angle) => KatanaGeometry.GetSliceDirection(angle, KatanaGeometry.YawOnly(ViewRotation()));

    public Vector3 GetLastSliceDirection() => GetSliceDirection(_swipeAngle);

    /// <summary>The plane through the slice point holding the cut direction and the view.</summary>
    public Plane GetSlicePlane()
    {
        var n = KatanaGeometry.GetSlicePlaneNormal(GetLastSliceDirection(), KatanaGeometry.FlatForward(ViewRotation()));
        return new Plane(n, -Vector3.Dot(n, GetSlicePointPosition()));
    }

    /// <summary>Splits the slicers of the sweep by their threading (no de-duplication here).</summary>
    public void SortSlicers()
    {
        _asyncSlicersCount = 0;
        _syncSlicersCount = 0;
        for (var i = 0; i < _hitsCount; i++)
        {
            if (SlicerOf(_hits[i].Collider) is not { } slicer)
            {
                continue;
            }

            if (slicer.IsAsynchronous)
            {
                _asyncSlicers[_asyncSlicersCount++] = slicer;
            }
            else
            {
                _syncSlicers[_syncSlicersCount++] = slicer;
            }
        }
    }

    /// <summary>How many of the threaded slicers of this strike are enemies.</summary>
    public int GetEnemiesCount()
    {
        var n = 0;
        for (var i = 0; i < _asyncSlicersCount; i++)
        {
            if (_asyncSlicers[i]!.GameObject.CompareTag(ENEMY_TAG))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Cuts what the last sweep found, at once (for callers that drive the cutting themselves).</summary>
    public void SliceAsyncSlicersTask() => NewStrike().CutNow();

    internal void Return(KatanaStrike strike) => _freeStrikes.Push(strike);

    // A strike of the last sweep: its hits, its swipe angle and blade time, and the plane of the view it was swept in.
    private KatanaStrike NewStrike()
    {
        var strike = _freeStrikes.Count > 0 ? _freeStrikes.Pop() : new KatanaStrike();
        var direction = KatanaGeometry.GetSliceDirection(_swipeAngle, KatanaGeometry.YawOnly(_lastView));
        var normal = KatanaGeometry.GetSlicePlaneNormal(direction, KatanaGeometry.FlatForward(_lastView));
        var plane = new Plane(normal, -Vector3.Dot(normal, _lastPoint));
        strike.Begin(this, _swipeAngle, _sliceTime, plane, _hits, _hitsCount);
        return strike;
    }

    internal static BaseSlicer? SlicerOf(Collider? c) =>
        Component.Exists(c) && c!.TryGetComponent<SliceableTrigger>(out var t) && t.Get is { } s && Component.Exists(s) ? s : null;

    private Quaternion ViewRotation() => PlayerCamera.I is { } cam ? cam.Rotation : Transform.Rotation;
}
