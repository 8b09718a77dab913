using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Timers;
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

    public int HitsCount => _hitsCount;

    public int AsyncSlicersCount => _asyncSlicersCount;

    public int SyncSlicersCount => _syncSlicersCount;

    /// <summary>Sweeps the strike volume now and schedules the cutting of what it holds for the blade's arrival.</summary>
    public void Slice(float swipeAngle, float sliceDelay)
    {
        _swipeAngle = swipeAngle;
        _sliceTime = Time.TimeSinceStart + sliceDelay;
        var view = ViewRotation();
        var f = KatanaGeometry.FlatForward(view);
        var orientation = KatanaGeometry.StrikeBoxRotation(swipeAngle, KatanaGeometry.WithoutPitch(view), f);
        _hitsCount = Physics.BoxCastNonAlloc(GetSlicePointPosition(), boxSize, f, _hits, orientation, Distance, mask);
        SortSlicers();
        var n = GetEnemiesCount();
        var lead = sliceDelay - SlicesDataCollector.I.GetAverageSlicesDelay() * n - baseSliceDelay;
        var targets = Snapshot();
        var timers = TimerDistributor.I;
        if (timers == null)
        {
            StartCutting(targets);
            return;
        }

        timers.GenerateTimer(lead, () => StartCutting(targets)).SetLifetime(TimerLifetimeType.OneUse).Run();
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

    /// <summary>Cuts what the last sweep found (for callers that drive the cutting themselves).</summary>
    public void SliceAsyncSlicersTask() => StartCutting(Snapshot());

    private void StartCutting(Collider?[] targets)
    {
        if (IsActiveAndEnabled)
        {
            StartCoroutine(CutRoutine(targets));
        }
        else
        {
            FrameRoutinesFallback(targets);
        }
    }

    private void FrameRoutinesFallback(Collider?[] targets) => Kirvane.Game.Frame.FrameRoutines.Run(CutRoutine(targets));

    // The colliders are copied per strike: a later strike sweeps into the shared buffer while this one still cuts.
    private Collider?[] Snapshot()
    {
        var list = new Collider?[_hitsCount];
        for (var i = 0; i < _hitsCount; i++)
        {
            list[i] = _hits[i].Collider;
        }

        return list;
    }

    private IEnumerator CutRoutine(Collider?[] targets)
    {
        _asyncSlicersCount = 0;
        _syncSlicersCount = 0;
        var plane = GetSlicePlane();
        foreach (var col in targets)
        {
            if (SlicerOf(col) is not { } slicer)
            {
                continue;
            }

            if (slicer.IsAsynchronous)
            {
                if (Contains(_asyncSlicers, _asyncSlicersCount, slicer))
                {
                    continue;
                }

                _asyncSlicers[_asyncSlicersCount++] = slicer;
                slicer.ActivateTimer(_sliceTime);
                slicer.Slice(plane);
                yield return null;
                continue;
            }

            if (Contains(_syncSlicers, _syncSlicersCount, slicer))
            {
                continue;
            }

            _syncSlicers[_syncSlicersCount++] = slicer;
            var now = Time.TimeSinceStart;
            if (now >= _sliceTime || TimerDistributor.I == null)
            {
                slicer.Slice(plane);
                yield return null;
            }
            else
            {
                var target = slicer;
                TimerDistributor.I.GenerateTimer(_sliceTime - now, () =>
                {
                    if (Component.Exists(target))
                    {
                        target.Slice(plane);
                    }
                }).SetLifetime(TimerLifetimeType.OneUse).Run();
            }
        }
    }

    private static BaseSlicer? SlicerOf(Collider? c) =>
        Component.Exists(c) && c!.TryGetComponent<SliceableTrigger>(out var t) && t.Get is { } s && Component.Exists(s) ? s : null;

    private static bool Contains(BaseSlicer?[] list, int count, BaseSlicer s)
    {
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(list[i], s))
            {
                return true;
            }
        }

        return false;
    }

    private Quaternion ViewRotation() => PlayerCamera.I is { } cam ? cam.Rotation : Transform.Rotation;
}
