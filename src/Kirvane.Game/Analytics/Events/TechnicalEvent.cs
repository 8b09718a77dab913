/*
 * Builds the "technical" parameters from a TechnicalEventData: the step as its WireNames text and
 * the first-start flag as "true" or "false", not as a bool.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "technical" event (sent at once).</summary>
public sealed class TechnicalEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<TechnicalEventData>(sendEvent)
{
    public override bool IsForcePush => true;

    public override string EventKey => "technical";

    public override EventParameters PrepareParameters(TechnicalEventData data) =>
        new()
        {
            { "step_name", WireNames.Of(data.StepType) },
            { "first_start", WireNames.Of(data.FirstStart) },
        };
}
