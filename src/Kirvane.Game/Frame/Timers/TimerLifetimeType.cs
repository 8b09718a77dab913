/*
 * Decides whether a finished non-repeating timer gives its slot back for reuse.
 */
namespace Kirvane.Game.Frame.Timers;

public enum TimerLifetimeType
{
    Permanent = 0,
    OneUse = 1,
}
