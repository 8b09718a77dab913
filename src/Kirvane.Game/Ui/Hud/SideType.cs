/*
 * Names a left or right side, with None as the zero default.
 */
namespace Kirvane.Game.Ui.Hud;

public enum SideType
{
    None = 0,
    Left = 1,
    Right = 2,
}
