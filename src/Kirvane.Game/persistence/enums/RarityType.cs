/*
 * Rarity grades with explicit numbers; an unset value reads as None.
 */
namespace Zendrik.Kirvane.Enums;

public enum RarityType
{
    None = 0,
    Common = 1,
    Rare = 2,
}
