using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

/// <summary>What a reporter fills for "rate_us".</summary>
public sealed class RateUsEventData
{
    public RateUsShowReasonType ShowReason;
    public int RateResult;
}
