/*
 * Outcomes sent as "result" by "video_ads_started", through their own table in WireNames.
 */
namespace Kirvane.Game.Analytics.Events;

public enum VideoAdsStartedEventResultType
{
    None = 0,
    Start = 1,
    Cancel = 2,
}
