using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Abilities;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Upgrades the stored player attributes: the running scene's player is left alone and the next level's player
/// loads the record.
/// </summary>
public abstract class AttributeUpgradeAbility : Ability
{
    public int maxGainCount = 1;

    public override int GetMaxGainCount() => maxGainCount;

    public override AbilityType GetAbilityType() => AbilityType.AttributeUpgrade;

    public override void Activate()
    {
        base.Activate();
        var attributes = PrefsSaver.Deserialize<PlayerAttributes>();
        UpgradeAttributes(attributes);
        PrefsSaver.Serialize(attributes);
    }

    protected abstract void UpgradeAttributes(PlayerAttributes playerAttributes);

    /// <summary>
    /// The player's authored starting attributes: the scene's player when there is one, else the distributor's
    /// copy of the player settings (the trader's room has no player).
    /// </summary>
    protected static PlayerAttributes BaseAttributes() =>
        Player.I?.BaseAttributes ?? AbilitiesDistributor.I?.playerSettings.BaseAttributes.Copy() ?? new PlayerAttributes();
}
