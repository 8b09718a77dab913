/*
 * Outcomes of an ad availability check; an unset value reads as None.
 */
namespace Zendrik.Kirvane.Analytics;

public enum VideoAdsAvailableEventResultType
{
    None = 0,
    Success = 1,
    NotAvailable = 2,
}
