using Kirvane.Game.Ads;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "video_ads_started".</summary>
public sealed class VideoAdsStartedEventData
{
    public AdType AdType;
    public AdPlacement Placement;
    public VideoAdsStartedEventResultType Result;
    public bool Connection;
}
