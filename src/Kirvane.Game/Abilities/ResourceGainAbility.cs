namespace Kirvane.Game.Abilities;

/// <summary>An ability that grants a resource; it can be taken any number of times.</summary>
public abstract class ResourceGainAbility : Ability
{
    public override int GetMaxGainCount() => int.MaxValue;

    public override AbilityType GetAbilityType() => AbilityType.ResourceGain;
}
