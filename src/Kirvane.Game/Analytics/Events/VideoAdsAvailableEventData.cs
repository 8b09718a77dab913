using Kirvane.Game.Ads;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "video_ads_available".</summary>
public sealed class VideoAdsAvailableEventData
{
    public AdType AdType;
    public AdPlacement Placement;
    public VideoAdsAvailableEventResultType Result;
    public bool Connection;
}
