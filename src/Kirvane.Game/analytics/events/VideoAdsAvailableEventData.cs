/*
 * Describes an ad availability check; left unset, Result reads as None and Connection as false.
 */
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

/// <summary>What a reporter fills for "video_ads_available".</summary>
public sealed class VideoAdsAvailableEventData
{
    public AdType AdType;
    public AdPlacement Placement;
    public VideoAdsAvailableEventResultType Result;
    public bool Connection;
}
