/*
 * Adds upValue to the stored Shield without a cap; the base class's Activate loads and saves the
 * record.
 */
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Abilities;

public sealed class ShieldUpAbility : AttributeUpgradeAbility
{
    public int upValue = 1;

    protected override void UpgradeAttributes(PlayerAttributes playerAttributes) => playerAttributes.Shield += upValue;

    protected override string GetDescription() => $"+{upValue}";
}
