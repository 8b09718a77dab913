/*
 * Outcomes sent as "result" by "video_ads_available", through their own table in WireNames.
 */
namespace Kirvane.Game.Analytics.Events;

public enum VideoAdsAvailableEventResultType
{
    None = 0,
    Success = 1,
    NotAvailable = 2,
}
