/*
 * Outcomes sent as "result" by "video_ads_watch", through their own table in WireNames.
 */
namespace Kirvane.Game.Analytics.Events;

public enum VideoAdsWatchEventResultType
{
    None = 0,
    Watched = 1,
    Clicked = 2,
    Canceled = 3,
}
