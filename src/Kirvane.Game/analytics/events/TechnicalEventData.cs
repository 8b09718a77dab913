using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

/// <summary>What a reporter fills for "technical".</summary>
public sealed class TechnicalEventData
{
    public TechnicalStepType StepType;
    public bool FirstStart;
}
