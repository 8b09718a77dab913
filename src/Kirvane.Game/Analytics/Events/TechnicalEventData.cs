using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "technical".</summary>
public sealed class TechnicalEventData
{
    public TechnicalStepType StepType;
    public bool FirstStart;
}
