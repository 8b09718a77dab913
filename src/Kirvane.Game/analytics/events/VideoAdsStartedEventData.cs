/*
 * Describes an attempt to start an ad; an unset Result reads as None, not as Start.
 */
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

/// <summary>What a reporter fills for "video_ads_started".</summary>
public sealed class VideoAdsStartedEventData
{
    public AdType AdType;
    public AdPlacement Placement;
    public VideoAdsStartedEventResultType Result;
    public bool Connection;
}
