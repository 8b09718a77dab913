/*
 * Lists the level colours by which colourable objects pick their mesh.
 */
namespace Kirvane.Game.Campaign.Progress;

public enum LevelColorType
{
    Blue = 0,
    Red = 1,
    Purple = 2,
    Yellow = 3,
}
