using Zendrik.Kirvane.Enums;

namespace Zendrik.Kirvane.Core.LevelTool;

/// <summary>The shop state of one katana skin; stored once per katana type under the type's name as suffix.</summary>
[Serializable]
public class KatanaSaveData
{
    public KatanaType Type = KatanaType.Standart;
    public ShopSlotState State = ShopSlotState.Free;
}
