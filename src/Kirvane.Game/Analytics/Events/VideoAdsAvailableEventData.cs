using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "video_ads_available".</summary>
public sealed class VideoAdsAvailableEventData
{
    public AdType AdType;
    public AdPlacement Placement;
    public VideoAdsAvailableEventResultType Result;
    public bool Connection;
}
