using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Abilities;

/// <summary>
/// One ability a slot machine can offer. Taking it (<see cref="Activate"/>) is counted by the distributor; the
/// family's own work follows in the overrides.
/// </summary>
public abstract class Ability : ExtendedBehaviour
{
    public AbilityId id;

    /// <summary>The card's look; shared with nothing else, since most abilities write its description.</summary>
    public AbilityCardSettings CardSettings = new();

    public event Action<Ability> OnActivate = static _ => { };

    public AbilityId Id => id;

    /// <summary>How many times per stage the ability can be taken.</summary>
    public abstract int GetMaxGainCount();

    public abstract AbilityType GetAbilityType();

    public virtual AbilityCardSettings GetCardSettings() => CardSettings;

    /// <summary>Forgets what the ability keeps of its own for the stage; nothing by default.</summary>
    public virtual void ClearState()
    {
    }

    public virtual void Activate() => OnActivate(this);

    /// <summary>True for a special weapon the player already holds (the other weapons are then not offered).</summary>
    public virtual bool IsHeldSpecialWeapon => false;

    /// <summary>Fills the card's short description, so the card shows the current value.</summary>
    public override void Init() => CardSettings.ShortDescription = GetDescription();

    protected abstract string GetDescription();
}
