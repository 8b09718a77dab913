using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player.Weapon;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Abilities.Special;

/// <summary>
/// One spinning shuriken of the wall: it cuts what it passes along its disc's plane, bounces off walls a limited
/// number of times and then drops as a physics object (it stays where it fell until the next volley).
/// </summary>
public sealed class Shuriken : BulletBase
{
    public SliceableTriggerDetecter? sliceableTriggerDetecter;
    public LayerTriggerDetecter? bounceDetecter;
    public RagdollObject? physics;
    public TrailRenderer? trailRenderer;
    public int maxBouncesCount = 2;
    public float bounceDelay = 0.1f;
    public float angularSpeed = 60f;

    private float _lastBounceTime = KatanaGeometry.NeverTime;
    private int _bouncesCount;
    private bool _subscribed;

    public int BouncesCount => _bouncesCount;

    /// <summary>True from the launch until it drops.</summary>
    public bool IsFlying { get; private set; }

    public override void Init()
    {
        base.Init();
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        if (sliceableTriggerDetecter != null)
        {
            sliceableTriggerDetecter.OnTrigger += OnSliceableTrigger;
        }

        if (bounceDetecter != null)
        {
            bounceDetecter.OnColliderTrigger += TryBounce;
        }
    }

    public override void Launch(Vector3 direction)
    {
        base.Launch(direction);
        IsFlying = true;
        physics?.SetRagdollActive(false);
        sliceableTriggerDetecter?.Toggle(true);
        trailRenderer?.Clear();
        _bouncesCount = 0;
        _lastBounceTime = KatanaGeometry.NeverTime;
    }

    public override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        Transform.Rotation = Quaternion.Multiply(MathEx.AngleAxis(angularSpeed * deltaTime, Transform.Up), Transform.Rotation);
    }

    /// <summary>Cuts along the plane of the disc; the shuriken flies on.</summary>
    public void OnSliceableTrigger(SliceableTrigger trigger)
    {
        var slicer = trigger.Get;
        if (!IsFlying || slicer == null || slicer.IsDestroyed)
        {
            return;
        }

        var n = MathEx.NormalizeSafe(Transform.Up, MathEx.Up);
        var plane = new Plane(n, -Vector3.Dot(n, Transform.Position));
        slicer.Slice(plane, outcome => SpecialWeapon.CountKill(outcome, slicer));
    }

    public void TryBounce(Collider collider)
    {
        // Volumes (aggro areas, door triggers) share the walls' layers but are nothing to bounce off.
        if (!IsFlying || collider.IsTrigger)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        if (!(now - _lastBounceTime > bounceDelay))
        {
            return;
        }

        if (_bouncesCount >= maxBouncesCount)
        {
            Disable();
            return;
        }

        _lastBounceTime = now;
        var position = Transform.Position;
        var n = MathEx.NormalizeSafe(position - collider.ClosestPoint(position), -Direction);
        var reflected = Vector3.Reflect(Direction, n);
        reflected.Y = 0f;
        Direction = MathEx.NormalizeSafe(reflected, -Direction);
        _bouncesCount += 1;
    }

    /// <summary>Ends the flight: the shuriken falls and stays visible.</summary>
    public override void Disable()
    {
        RemoveTick();
        IsFlying = false;
        sliceableTriggerDetecter?.Toggle(false);
        physics?.SetRagdollActive(true);
    }
}
