namespace Kirvane.Game.Player.Weapon;

/// <summary>Per-katana tuning. The katana holds its data asset's record itself, not a copy.</summary>
[Serializable]
public sealed class MainWeaponAttributes
{
    /// <summary>Multiplier on every swing duration and on the time until the cut.</summary>
    public float WeaponWeight = 1f;

    /// <summary>How far the strike volume is swept forward.</summary>
    public float SliceDistance = 4f;

    /// <summary>Strikes per second at most.</summary>
    public float AttackSpeed = 1f;

    /// <summary>Reach: the target search sweeps 0.6 of it, the nearest-enemy fallback accepts all of it.</summary>
    public float AttackDistance = 4f;

    /// <summary>Widest angle, in degrees, between the view and the nearest enemy for the fallback strike.</summary>
    public float MinAttackAngle = 30f;

    /// <summary>A new swipe angle closer than this (degrees) to the previous one is reversed.</summary>
    public float MinAngleOffset = 30f;
}
