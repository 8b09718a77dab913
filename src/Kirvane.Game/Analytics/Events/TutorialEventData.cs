namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "tutorial".</summary>
public sealed class TutorialEventData
{
    public TutorialStepType StepType;
}
