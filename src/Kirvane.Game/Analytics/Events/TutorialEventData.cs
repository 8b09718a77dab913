using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "tutorial".</summary>
public sealed class TutorialEventData
{
    public TutorialStepType StepType;
}
