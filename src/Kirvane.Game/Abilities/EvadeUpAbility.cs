using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Abilities;

public sealed class EvadeUpAbility : AttributeUpgradeAbility
{
    /// <summary>A fraction: 0.1 is ten per cent more hits evaded.</summary>
    public float evadeChance = 0.1f;

    // The evasion bag refuses a chance outside 0…1, so an upgrade never carries it past that.
    protected override void UpgradeAttributes(PlayerAttributes playerAttributes) =>
        playerAttributes.Evade = Math.Clamp(playerAttributes.Evade + evadeChance, 0f, 1f);

    protected override string GetDescription() => $"+{(int)(evadeChance * 100f)}%";
}
