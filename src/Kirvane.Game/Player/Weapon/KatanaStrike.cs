using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Player.Weapon;

/// <summary>
/// One katana strike from its sweep to its last cut: the swipe angle, the moment the blade arrives, the world
/// cutting plane and the colliders the sweep found, all fixed when the volume was swept. The view may turn and a
/// later strike may start before this one has cut; neither changes what this one cuts or along which plane.
/// Strikes are pooled by their detector and enumerate themselves as their own cutting routine, so steady play
/// allocates nothing per strike.
/// </summary>
public sealed class KatanaStrike : IEnumerator
{
    // Sized to the largest sweep the strike has held so far; a pooled strike soon stops growing.
    private Collider?[] _targets = [];
    private BaseSlicer?[] _cut = [];
    private BaseSlicer?[] _waiting = [];
    private readonly Action?[] _onLeadElapsed;
    private readonly Action?[] _onBladeArrived;
    private MainWeaponSlicesDetector? _owner;
    private int _targetsCount;
    private int _next;
    private int _cutCount;
    private int _waitingCount;
    private bool _cutting;
    private bool _waitingForBlade;

    internal KatanaStrike()
    {
        _onLeadElapsed = [StartCutting];
        _onBladeArrived = [CutWaiting];
    }

    public float SwipeAngle { get; private set; }

    /// <summary>Game-clock moment at which the blade reaches the cut.</summary>
    public float SliceTime { get; private set; }

    /// <summary>The world plane every object of this strike is cut along.</summary>
    public Plane Plane { get; private set; }

    public int TargetsCount => _targetsCount;

    object? IEnumerator.Current => null;

    internal void Begin(
        MainWeaponSlicesDetector owner, float swipeAngle, float sliceTime, Plane plane, RaycastHit[] hits, int hitsCount)
    {
        _owner = owner;
        SwipeAngle = swipeAngle;
        SliceTime = sliceTime;
        Plane = plane;
        _targetsCount = Math.Min(hitsCount, hits.Length);
        if (_targets.Length < _targetsCount)
        {
            _targets = new Collider?[_targetsCount];
            _cut = new BaseSlicer?[_targetsCount];
        }

        for (var i = 0; i < _targetsCount; i++)
        {
            _targets[i] = hits[i].Collider;
        }

        _next = 0;
        _cutCount = 0;
        _waitingCount = 0;
        _cutting = false;
        _waitingForBlade = false;
    }

    /// <summary>Starts cutting once the lead time has run out; the routine then runs at once up to its first cut.</summary>
    internal void ScheduleCutting(float lead)
    {
        if (TimerDistributor.I is { } timers)
        {
            timers.GenerateTimer(lead, _onLeadElapsed).SetLifetime(TimerLifetimeType.OneUse).Run();
        }
        else
        {
            StartCutting();
        }
    }

    internal void CutNow() => StartCutting();

    private void StartCutting()
    {
        if (_owner == null || _cutting)
        {
            return;
        }

        _cutting = true;
        if (_owner.IsActiveAndEnabled)
        {
            _owner.StartCoroutine(this);
        }
        else
        {
            Kirvane.Game.Frame.FrameRoutines.Run(this);
        }
    }

    // One step of the cutting routine: true after a cut that should let a frame pass, false when every target is done.
    bool IEnumerator.MoveNext()
    {
        while (_next < _targetsCount)
        {
            var slicer = MainWeaponSlicesDetector.SlicerOf(_targets[_next++]);
            if (slicer == null)
            {
                continue;
            }

            // A slicer is threaded or not for good, so one list keeps both kinds from being cut twice.
            if (Contains(_cut, _cutCount, slicer))
            {
                continue;
            }

            _cut[_cutCount++] = slicer;
            if (slicer.IsAsynchronous)
            {
                slicer.ActivateTimer(SliceTime);
                slicer.Slice(Plane);
                return true;
            }

            var now = Time.TimeSinceStart;
            if (now >= SliceTime || TimerDistributor.I == null)
            {
                slicer.Slice(Plane);
                return true;
            }

            // Cut when the blade arrives; this does not hold up the next target.
            if (_waiting.Length < _targets.Length)
            {
                Array.Resize(ref _waiting, _targets.Length);
            }

            _waiting[_waitingCount++] = slicer;
            if (!_waitingForBlade)
            {
                _waitingForBlade = true;
                TimerDistributor.I.GenerateTimer(SliceTime - now, _onBladeArrived).SetLifetime(TimerLifetimeType.OneUse).Run();
            }
        }

        _cutting = false;
        _next = _targetsCount;
        ReleaseIfDone();
        return false;
    }

    void IEnumerator.Reset()
    {
    }

    private void CutWaiting()
    {
        _waitingForBlade = false;
        for (var i = 0; i < _waitingCount; i++)
        {
            var target = _waiting[i];
            _waiting[i] = null;
            if (Component.Exists(target))
            {
                target!.Slice(Plane);
            }
        }

        _waitingCount = 0;
        ReleaseIfDone();
    }

    private void ReleaseIfDone()
    {
        if (_owner == null || _cutting || _waitingForBlade || _next < _targetsCount)
        {
            return;
        }

        var owner = _owner;
        _owner = null;
        Array.Clear(_targets, 0, _targetsCount);
        Array.Clear(_cut, 0, _cutCount);
        _cutCount = 0;
        _targetsCount = 0;
        owner.Return(this);
    }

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
}
