namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "rate_us".</summary>
public sealed class RateUsEventData
{
    public RateUsShowReasonType ShowReason;
    public int RateResult;
}
