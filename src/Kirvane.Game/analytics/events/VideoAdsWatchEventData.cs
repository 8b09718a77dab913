/*
 * Describes how watching an ad ended, with the same field layout as the availability and start
 * events.
 */
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

/// <summary>What a reporter fills for "video_ads_watch".</summary>
public sealed class VideoAdsWatchEventData
{
    public AdType AdType;
    public AdPlacement Placement;
    public VideoAdsWatchEventResultType Result;
    public bool Connection;
}
