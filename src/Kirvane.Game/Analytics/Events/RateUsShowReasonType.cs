/*
 * Reasons sent as "show_reason"; each member needs an entry in WireNames.RateUsReason.
 */
namespace Kirvane.Game.Analytics.Events;

public enum RateUsShowReasonType
{
    None = 0,
    NewVersion = 1,
    NewPlayer = 2,
}
