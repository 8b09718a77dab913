namespace Kirvane.Content.Katanas;

/// <summary>The katana skins, with the same names and numeric values as the game's katana type.</summary>
public enum KatanaSkin
{
    Standart = 0,
    Acid = 1,
    Blood = 2,
    Fire = 3,
    Ice = 4,
    SciFi = 5,
    StarWarsLight = 6,
    StarWarsDark = 7,
    Violet = 8,
}
