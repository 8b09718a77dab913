using Kirvane.Game.Ads;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "video_ads_watch".</summary>
public sealed class VideoAdsWatchEventData
{
    public AdType AdType;
    public AdPlacement Placement;
    public VideoAdsWatchEventResultType Result;
    public bool Connection;
}
