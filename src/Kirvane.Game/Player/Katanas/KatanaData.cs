using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Player.Katanas;

/// <summary>One katana skin: its look in the hand, its shop record and its tuning.</summary>
public sealed class KatanaData
{
    public KatanaType Type;

    /// <summary>Template of the view shown in the hand; set by the content that builds the skins.</summary>
    public MainWeaponView? ViewPrefab;

    /// <summary>Template of the shop preview; set by the content that builds the skins.</summary>
    public SceneObject? UIPrefab;

    public MainWeaponAttributes Attributes = new();

    public KatanaShopInfo ShopInfo = new();

    /// <summary>Name of the procedural skin the content kit builds the view from.</summary>
    public string Skin = string.Empty;

    /// <summary>Blade colour of the skin.</summary>
    public Color BladeColor = Color.White;
}
