/*
 * Names how a game ended; None is the default value.
 */
namespace Kirvane.Game.Analytics.Events;

public enum GameResultType
{
    None = 0,
    Win = 1,
    Lose = 2,
    Leave = 3,
}
