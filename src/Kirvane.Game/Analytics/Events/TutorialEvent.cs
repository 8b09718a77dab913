/*
 * Builds the single "step_name" parameter of "tutorial" from a TutorialEventData, taking the
 * numbered step text from WireNames rather than from the enum's value.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "tutorial" event.</summary>
public sealed class TutorialEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<TutorialEventData>(sendEvent)
{
    public override bool IsForcePush => false;

    public override string EventKey => "tutorial";

    public override EventParameters PrepareParameters(TutorialEventData data) =>
        new()
        {
            { "step_name", WireNames.Of(data.StepType) },
        };
}
