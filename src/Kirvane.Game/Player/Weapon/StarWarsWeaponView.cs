namespace Kirvane.Game.Player.Weapon;

/// <summary>A separate view type for the saber skins; it behaves like any katana view.</summary>
public class StarWarsWeaponView : MainWeaponView
{
}
