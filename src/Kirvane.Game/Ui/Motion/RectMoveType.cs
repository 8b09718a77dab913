/*
 * Selects the motion that RectMover.Play starts; None starts nothing.
 */
namespace Kirvane.Game.Ui.Motion;

public enum RectMoveType
{
    None = 0,
    CycledVertical = 1,
    Vertical = 2,
    CycledHorizontal = 3,
    Horizontal = 4,
    Diagonal = 5,
    DiagonalCycled = 6,
}
