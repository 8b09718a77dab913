namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "technical".</summary>
public sealed class TechnicalEventData
{
    public TechnicalStepType StepType;
    public bool FirstStart;
}
