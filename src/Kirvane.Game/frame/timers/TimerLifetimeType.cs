/*
 * Lifetimes a timer can have; an unset value reads as Permanent.
 */
namespace Zendrik.SDK.Timers;

public enum TimerLifetimeType
{
    Permanent = 0,
    OneUse = 1,
}
