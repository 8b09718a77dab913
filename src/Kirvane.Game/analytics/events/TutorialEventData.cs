using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

/// <summary>What a reporter fills for "tutorial".</summary>
public sealed class TutorialEventData
{
    public TutorialStepType StepType;
}
