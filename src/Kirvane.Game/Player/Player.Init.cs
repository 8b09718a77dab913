using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
using Kirvane.Game.Frame.Utils;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Player.Katanas;

namespace Kirvane.Game.Player;

public sealed partial class Player
{
    /// <summary>The evasion bag, rebuilt at <see cref="Init"/>.</summary>
    public ShuffleBag EvadeShuffleBag = new(EVADE_BAG_CAPACITY);

    /// <summary>Most a stage's upgrades can raise the speed over the authored base; a stored speed above it is damage.</summary>
    public const float MaxSpeedOverBase = 5f;

    /// <summary>Most shield charges or extra lives a stage's upgrades can stack up.</summary>
    public const int MaxStackedCharges = 100;

    /// <summary>
    /// Mends stored attributes against the authored base: a speed that is not a number, infinite or beyond
    /// <see cref="MaxSpeedOverBase"/> times the base, an evasion outside 0..1, or negative or huge shield and
    /// extra-life counts take the base value. Null when the record was sound.
    /// </summary>
    public static string? MendAttributes(PlayerAttributes stored, PlayerAttributes baseAttributes)
    {
        string? fields = null;
        if (!float.IsFinite(stored.Speed) || stored.Speed > Math.Max(baseAttributes.Speed, 0.01f) * MaxSpeedOverBase)
        {
            fields = Note(fields, "Speed", stored.Speed);
            stored.Speed = baseAttributes.Speed;
        }

        if (!float.IsFinite(stored.Evade) || stored.Evade < 0f || stored.Evade > 1f)
        {
            fields = Note(fields, "Evade", stored.Evade);
            stored.Evade = baseAttributes.Evade;
        }

        if (stored.Shield < 0 || stored.Shield > MaxStackedCharges)
        {
            fields = Note(fields, "Shield", stored.Shield);
            stored.Shield = baseAttributes.Shield;
        }

        if (stored.AdditionalHP < 0 || stored.AdditionalHP > MaxStackedCharges)
        {
            fields = Note(fields, "AdditionalHP", stored.AdditionalHP);
            stored.AdditionalHP = baseAttributes.AdditionalHP;
        }

        return fields;

        static string Note(string? fields, string name, object value) =>
            (fields == null ? string.Empty : fields + ", ") + name + " " + System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Init()
    {
        var baseAttributes = settings.BaseAttributes;
        if (PrefsSaver.HasData<PlayerAttributes>())
        {
            var stored = PrefsSaver.Deserialize<PlayerAttributes>(mend: a => MendAttributes(a, baseAttributes));
            // A record slower than the authored base is stale: it belongs to another tuning of the game.
            _playerAttributes = stored.Speed < baseAttributes.Speed ? baseAttributes.Copy() : stored;
            _playerAttributes.Health = baseAttributes.Health;
        }
        else
        {
            _playerAttributes = baseAttributes.Copy();
        }

        SaveAttributes();

        // A level won inside the stage keeps what the player has now (the campaign stores it).
        LevelChanger.CurrentPlayerAttributes = CurrentAttributesForCampaign;
        var movement = TestPlayerController.I;
        if (movement != null)
        {
            movement.SetSpeed(_playerAttributes.Speed);
        }

        if (Component.Exists(mainWeapon))
        {
            var equipped = KatanaOwnership.ReadEquipped();
            var catalogue = KatanasData.Catalogue;
            var data = catalogue.Get(equipped);
            if (data == null)
            {
                Log.Warning($"Player: the equipped katana {equipped} is not in the catalogue; the standard katana is used");
                data = catalogue.Get(KatanaType.Standart) ?? (catalogue.Katanas.Count > 0 ? catalogue.Katanas[0] : null);
            }

            mainWeapon!.SetData(data);
            mainWeapon.Init();
        }

        if (Component.Exists(slowMo))
        {
            slowMo!.Init();
        }

        if (Component.Exists(mainWeapon) && Component.Exists(mainWeapon!.RagdollObject))
        {
            mainWeapon.RagdollObject!.SetRagdollActive(false);
        }

        EvadeShuffleBag = new ShuffleBag(EVADE_BAG_CAPACITY, _playerAttributes.Evade);
    }

    /// <summary>Equips a katana chosen in the shop, so it shows in the hand at once.</summary>
    public void EquipKatana(KatanaType type)
    {
        var data = KatanasData.Catalogue.Get(type);
        if (data != null && Component.Exists(mainWeapon))
        {
            mainWeapon!.SetData(data);
        }
    }

    private PlayerAttributes? CurrentAttributesForCampaign() => IsDestroyed ? null : CurrentAttributes;

    protected override void OnDestroy()
    {
        if (LevelChanger.CurrentPlayerAttributes == CurrentAttributesForCampaign)
        {
            LevelChanger.CurrentPlayerAttributes = null;
        }

        base.OnDestroy();
    }

    private bool RollEvade() => EvadeShuffleBag.GetShuffleResult();

    private void SaveAttributes() => PrefsSaver.Serialize(_playerAttributes);
}
