using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Abilities.Special;

/// <summary>A weapon fired from the game screen's button once its cooldown has run out.</summary>
public abstract class SpecialWeapon : ExtendedBehaviour
{
    public float cooldownMul = 1f;

    /// <summary>Seconds of game time between two uses.</summary>
    public float cooldown = 8f;

    protected float LastUsingTime = KatanaGeometry.NeverTime;

    public event Action OnUsingEvent = static () => { };

    /// <summary>The weapon is still busy with a use (the thrown katana is away).</summary>
    public bool Using { get; protected set; }

    public float LastUseTime => LastUsingTime;

    public abstract SpecialAbilityType GetAbilityType();

    /// <summary>Every level starts the weapon on a full cooldown.</summary>
    public override void Init() => LastUsingTime = Time.TimeSinceStart;

    /// <summary>Fires the weapon when it is ready; false while it is busy or cooling down.</summary>
    public bool TryUse(SceneObject? launchPoint)
    {
        var now = Time.TimeSinceStart;
        if (Using || !(now > LastUsingTime + cooldown * cooldownMul))
        {
            return false;
        }

        LastUsingTime = now;
        Counters.Add("game.special_weapon_uses");
        OnUsingEvent();
        Use(launchPoint);
        return true;
    }

    /// <summary>How far the cooldown has run, 0 … 1.</summary>
    public float GetCooldownPercent()
    {
        var span = cooldown * cooldownMul;
        if (!(span > 0f))
        {
            return 1f;
        }

        return Math.Clamp((Time.TimeSinceStart - LastUsingTime) / span, 0f, 1f);
    }

    /// <summary>Shortens the wait by <paramref name="value"/> seconds, or by one whole cooldown.</summary>
    public void DecreaseCooldown(float value, bool decreaseAllTime = false) =>
        LastUsingTime -= decreaseAllTime ? cooldown : value;

    protected abstract void Use(SceneObject? launchPoint);

    /// <summary>A cut made by a special weapon that divided an enemy: counted apart from the katana's kills.</summary>
    internal static void CountKill(Kirvane.Engine.Slicing.SliceOutcome? outcome, Kirvane.Game.Slicing.BaseSlicer slicer)
    {
        if (outcome is { Sliced: true } && slicer.GetComponentInParent<Kirvane.Game.Enemies.Enemy>() != null)
        {
            Counters.Add("game.special_weapon_kills");
        }
    }
}
