using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Player.Katanas;

/// <summary>What the shop shows and charges for one katana skin, as authored in the catalogue file.</summary>
[Serializable]
public sealed class KatanaShopInfo
{
    public int Price;
    public string Name = string.Empty;

    /// <summary>1 common, 2 rare (the reward and shop rarity values).</summary>
    public int Rarity = 1;

    public Color RaysColor = Color.White;
    public Color BigRaysColor = Color.White;
    public Color FxColor = Color.White;
}
