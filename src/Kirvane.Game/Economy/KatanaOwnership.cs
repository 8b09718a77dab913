using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Economy;

/// <summary>
/// The stored ownership of the katana skins (one record per skin, missing means not owned) and the equipped
/// skin (a separate record, the standard katana when none is stored). Faulty stored values are read as the
/// sound state with one log line and left in storage until the next write replaces them.
/// </summary>
public static class KatanaOwnership
{
    /// <summary>The stored state of a skin: only not owned or owned.</summary>
    public static ShopSlotState ReadState(KatanaType type)
    {
        if (type == KatanaType.Standart)
        {
            return ShopSlotState.Owned;
        }

        var name = type.ToString();
        if (!Enum.IsDefined(type) || !PrefsSaver.HasData<KatanaSaveData>(name))
        {
            return ShopSlotState.Free;
        }

        var record = PrefsSaver.Deserialize<KatanaSaveData>(name);
        switch (record.State)
        {
            case ShopSlotState.Free:
            case ShopSlotState.Owned:
                return record.State;
            case ShopSlotState.Choosen:
                Log.Warning($"KatanaOwnership: the stored state of {type} is {record.State}; it is read as owned");
                return ShopSlotState.Owned;
            default:
                Log.Warning($"KatanaOwnership: the stored state of {type} is {record.State}; it is read as not owned");
                return ShopSlotState.Free;
        }
    }

    public static bool IsOwned(KatanaType type) => ReadState(type) == ShopSlotState.Owned;

    public static void SaveState(KatanaType type, ShopSlotState state)
    {
        if (state != ShopSlotState.Free && state != ShopSlotState.Owned)
        {
            state = state == ShopSlotState.Choosen ? ShopSlotState.Owned : ShopSlotState.Free;
        }

        PrefsSaver.Serialize(new KatanaSaveData { Type = type, State = state }, type.ToString());
    }

    /// <summary>The standard skin is always owned; its record is written so every reader agrees.</summary>
    public static void OwnStandartKatana() => SaveState(KatanaType.Standart, ShopSlotState.Owned);

    /// <summary>The equipped skin: the stored one when it is a known skin the player owns, else the standard katana.</summary>
    public static KatanaType ReadEquipped()
    {
        if (!PrefsSaver.HasData<KatanaType>())
        {
            return KatanaType.Standart;
        }

        var stored = PrefsSaver.Deserialize<KatanaType>();
        if (!Enum.IsDefined(stored))
        {
            Log.Warning($"KatanaOwnership: the equipped katana {(int)stored} is no known skin; the standard katana is used");
            return KatanaType.Standart;
        }

        if (!IsOwned(stored))
        {
            Log.Warning($"KatanaOwnership: the equipped katana {stored} is not owned; the standard katana is used");
            return KatanaType.Standart;
        }

        return stored;
    }

    public static void StoreEquipped(KatanaType type) => PrefsSaver.Serialize(type);
}
