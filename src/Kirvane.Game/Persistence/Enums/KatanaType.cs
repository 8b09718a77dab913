/*
 * Numbers the katana kinds explicitly, so reordering the lines changes no value.
 */
namespace Kirvane.Game.Persistence.Enums;

public enum KatanaType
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
