/*
 * Reasons for showing the rating prompt; an unset value reads as None.
 */
namespace Zendrik.Kirvane.Analytics;

public enum RateUsShowReasonType
{
    None = 0,
    NewVersion = 1,
    NewPlayer = 2,
}
