using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Persistence.Records;

/// <summary>The shop state of one katana skin; stored once per katana type under the type's name as suffix.</summary>
[Serializable]
public class KatanaSaveData
{
    public KatanaType Type = KatanaType.Standart;
    public ShopSlotState State = ShopSlotState.Free;
}
