/*
 * Level colours; there is no empty member, so an unset value reads as Blue.
 */
namespace Zendrik.Kirvane.Core.LevelTool;

public enum LevelColorType
{
    Blue = 0,
    Red = 1,
    Purple = 2,
    Yellow = 3,
}
