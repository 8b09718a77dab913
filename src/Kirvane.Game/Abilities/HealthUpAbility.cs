/*
 * Raises the stored health by upValue, clamped to the authored starting health: with 3 of 3, +1
 * leaves 3.
 */
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Abilities;

public sealed class HealthUpAbility : AttributeUpgradeAbility
{
    public int upValue = 1;

    protected override void UpgradeAttributes(PlayerAttributes playerAttributes) =>
        playerAttributes.Health = Math.Clamp(playerAttributes.Health + upValue, 0, BaseAttributes().Health);

    protected override string GetDescription() => $"+{upValue}";
}
