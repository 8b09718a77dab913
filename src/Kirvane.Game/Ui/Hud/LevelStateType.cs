/*
 * Gives the states of a level; LevelSector casts them to indexes into its visuals, so the numbers
 * must match that array's order.
 */
namespace Kirvane.Game.Ui.Hud;

public enum LevelStateType
{
    None = 0,
    Passed = 1,
    Current = 2,
    Next = 3,
}
