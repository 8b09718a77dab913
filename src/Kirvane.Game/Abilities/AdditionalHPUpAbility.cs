/*
 * Adds hpCount to the stored AdditionalHP without a cap, between the load and save in the base
 * class's Activate.
 */
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Abilities;

public sealed class AdditionalHPUpAbility : AttributeUpgradeAbility
{
    public int hpCount = 1;

    protected override void UpgradeAttributes(PlayerAttributes playerAttributes) => playerAttributes.AdditionalHP += hpCount;

    protected override string GetDescription() => $"+{hpCount}";
}
