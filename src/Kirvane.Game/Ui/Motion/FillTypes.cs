/*
 * Selects whether CustomFillRect drives an image's fill or a rectangle's width.
 */
namespace Kirvane.Game.Ui.Motion;

public enum FillTypes
{
    None = 0,
    Vertical = 1,
    Horizontal = 2,
}
