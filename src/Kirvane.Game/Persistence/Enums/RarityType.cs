/*
 * Numbers the rarities from 1, leaving zero, the enum's default, to None.
 */
namespace Kirvane.Game.Persistence.Enums;

public enum RarityType
{
    None = 0,
    Common = 1,
    Rare = 2,
}
