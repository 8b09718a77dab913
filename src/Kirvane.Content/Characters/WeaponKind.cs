namespace Kirvane.Content.Characters;

/// <summary>Weapons that enemies carry (the player's katanas are in the katana kit).</summary>
public enum WeaponKind
{
    Katana,
    Club,
    Gun,
    ShortSword,
    Nodachi,
    Glaive,
    Scimitar,
    Cannon,
    Mace,
}
