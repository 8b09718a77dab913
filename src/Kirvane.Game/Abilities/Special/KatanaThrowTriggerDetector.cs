using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Player;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Abilities.Special;

/// <summary>What the flying katana touches: walls turn it back on its way out, sliceable objects are cut flat.</summary>
public sealed class KatanaThrowTriggerDetector : Behaviour
{
    public Collider? SliceTrigger;
    public int BounceMask;
    public int SliceableMask;

    /// <summary>Speed given to the pieces the blade cuts, along its flight.</summary>
    public float VelocityMagnitude = 6f;

    private bool _listening;

    public KatanаThrowSpecial? Special { get; private set; }

    public event Action OnTriggerWallEvent = static () => { };

    public void Init(KatanаThrowSpecial owner) => Special = owner;

    public void Activate()
    {
        if (SliceTrigger == null)
        {
            return;
        }

        SliceTrigger.GameObject.SetActive(true);
        if (!_listening)
        {
            SliceTrigger.TriggerEntered += OnEntered;
            _listening = true;
        }
    }

    public void Deactivate()
    {
        if (SliceTrigger == null)
        {
            return;
        }

        if (_listening)
        {
            SliceTrigger.TriggerEntered -= OnEntered;
            _listening = false;
        }

        if (!SliceTrigger.IsDestroyed)
        {
            SliceTrigger.GameObject.SetActive(false);
        }
    }

    /// <summary>One contact of the flying blade.</summary>
    public void OnEntered(Collider other)
    {
        if (Special == null || Special.State == KatanaThrowState.None)
        {
            return;
        }

        var layer = 1 << other.GameObject.Layer;
        // Volumes (aggro areas, door triggers) share the walls' layers but never turn the blade, and neither does a
        // wall beside it (the doorway post next to the hand at the throw, a corridor wall it flies along).
        if (Special.State == KatanaThrowState.FromPlayer && (layer & BounceMask) != 0 && !other.IsTrigger && IsAhead(other))
        {
            OnTriggerWallEvent();
        }

        if ((layer & SliceableMask) != 0 && other.TryGetComponent<SliceableTrigger>(out var trigger))
        {
            TrySlice(trigger);
        }
    }

    /// <summary>
    /// The wall's nearest point lies within 60° of the flight: the blade is running into it. Which walls the box
    /// touches first depends on when the physics step samples the flight, so a wall beside the blade would turn it
    /// back at one frame rate and not at another.
    /// </summary>
    private bool IsAhead(Collider wall)
    {
        if (Special?.Container == null)
        {
            return true;
        }

        var centre = Special.Container.Transform.Position;
        var toWall = wall.ClosestPoint(centre) - centre;
        toWall.Y = 0f;
        var length = toWall.Length();
        return length < 1e-3f || System.Numerics.Vector3.Dot(toWall / length, Special.MoveDirection) > 0.5f;
    }

    public void TrySlice(SliceableTrigger? trigger)
    {
        var slicer = trigger?.Get;
        if (slicer == null || slicer.IsDestroyed || Special == null || Special.Container == null)
        {
            return;
        }

        var pusher = slicer.GetModificator<SlicedObjectPusher>();
        pusher?.OverrideVelocity(Special.MoveDirection * VelocityMagnitude);

        // The blade spins flat: the cut is the horizontal plane through it.
        var y = Special.Container.Transform.Position.Y;
        var plane = new System.Numerics.Plane(Kirvane.Engine.Mathematics.MathEx.Up, -y);
        if (!slicer.Slice(plane, outcome => CheckSliced(slicer, outcome)))
        {
            pusher?.SetDefaultVelocity();
        }
    }

    public static void CheckSliced(BaseSlicer slicer, Kirvane.Engine.Slicing.SliceOutcome? outcome)
    {
        if (outcome == null || !outcome.Sliced)
        {
            if (!slicer.IsDestroyed)
            {
                slicer.GetModificator<SlicedObjectPusher>()?.SetDefaultVelocity();
            }

            return;
        }

        SpecialWeapon.CountKill(outcome, slicer);
    }

    protected override void OnDestroy() => Deactivate();
}
