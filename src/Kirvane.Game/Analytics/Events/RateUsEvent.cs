/*
 * Builds the "rate_us" parameters from a RateUsEventData, with the show reason as its WireNames
 * text and the rate result as a plain number.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "rate_us" event.</summary>
public sealed class RateUsEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<RateUsEventData>(sendEvent)
{
    public override bool IsForcePush => false;

    public override string EventKey => "rate_us";

    public override EventParameters PrepareParameters(RateUsEventData data) =>
        new()
        {
            { "show_reason", WireNames.Of(data.ShowReason) },
            { "rate_result", data.RateResult },
        };
}
