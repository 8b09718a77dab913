/*
 * Outcomes of starting an ad; an unset value reads as None.
 */
namespace Zendrik.Kirvane.Analytics;

public enum VideoAdsStartedEventResultType
{
    None = 0,
    Start = 1,
    Cancel = 2,
}
