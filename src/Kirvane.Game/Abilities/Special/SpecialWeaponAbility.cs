using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Abilities.Special;

/// <summary>
/// Grants a special weapon and remembers it across the stage's levels in the weapon's own stored record; later
/// gains apply the weapon's upgrades one by one.
/// </summary>
public abstract class SpecialWeaponAbility<T> : Ability
    where T : SpecialWeapon
{
    public T? specialWeapon;
    public List<Upgrade> upgrades = new();

    public SpecialWeaponAbilityStateData State { get; private set; } = new();

    /// <summary>The stored record's key suffix: the weapon's stored type name.</summary>
    public string Salt => StoredWeaponName;

    /// <summary>The name the weapon's record is stored under (kept in the saved-key table).</summary>
    protected abstract string StoredWeaponName { get; }

    public override int GetMaxGainCount() => upgrades.Count + 1;

    public override AbilityType GetAbilityType() => AbilityType.SpecialWeapon;

    public override bool IsHeldSpecialWeapon => State.IsActivated;

    // The card keeps its authored description: the base Init would overwrite it.
    public override void Init()
    {
        State = PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(Salt);
        State.ActivatedUpgradeIndexes ??= new List<int>();
        if (State.IsActivated && Component.Exists(specialWeapon))
        {
            SpecialWeaponDistributor.I?.Register(specialWeapon!);
        }
    }

    public override void Activate()
    {
        base.Activate();
        if (State.IsActivated)
        {
            ApplyPendingUpgrade();
        }
        else
        {
            State.IsActivated = true;
        }

        ChooseNextUpgrade();
        PrefsSaver.Serialize(State, Salt);
    }

    public override void ClearState()
    {
        State = new SpecialWeaponAbilityStateData();
        PrefsSaver.Serialize(State, Salt);
    }

    protected override string GetDescription()
    {
        if (!State.IsActivated)
        {
            return string.Empty;
        }

        var i = State.NextUpgradeIndex;
        return i >= 0 && i < upgrades.Count && upgrades[i] != null && !State.ActivatedUpgradeIndexes.Contains(i)
            ? upgrades[i].ShortDescription
            : string.Empty;
    }

    private void ApplyPendingUpgrade()
    {
        var i = State.NextUpgradeIndex;
        if (i >= 0 && i < upgrades.Count && upgrades[i] != null && specialWeapon != null)
        {
            upgrades[i].UpgradeObject(specialWeapon);
            State.ActivatedUpgradeIndexes.Add(i);
        }
    }

    private void ChooseNextUpgrade()
    {
        var left = new List<int>();
        for (var i = 0; i < upgrades.Count; i++)
        {
            if (!State.ActivatedUpgradeIndexes.Contains(i))
            {
                left.Add(i);
            }
        }

        if (left.Count > 0)
        {
            State.NextUpgradeIndex = left[Rng.Range(0, left.Count)];
        }
    }
}
