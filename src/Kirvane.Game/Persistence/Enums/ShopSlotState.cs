/*
 * Numbers exclusive slot states, not flags: Owned | Selected would give 3, which is Choosen.
 */
namespace Kirvane.Game.Persistence.Enums;

public enum ShopSlotState
{
    Free = 0,
    Owned = 1,
    Selected = 2,
    Choosen = 3,
}
