using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;

namespace Kirvane.Game.Campaign;

/// <summary>
/// The first scene's starter: initialises the long-lived services in their fixed order and reports a technical
/// analytics step after each (in the order 3, 2, 4, 5, 6, 8: the step values are not in report order).
/// </summary>
public class InitialSceneStarter : StarterBehaviour
{
    protected override void InitSingletons()
    {
        var data = Singleton<DataDistributor>.Require(nameof(InitialSceneStarter));
        data?.Init();
        if (data?.AnalyticsDataContainer is { } counters)
        {
            counters.RunCount.Value += 1;
        }

        ReportStep(TechnicalStepType.Step1_DataDistributor);

        Singleton<TimerDistributor>.Require(nameof(InitialSceneStarter))?.Init();
        ReportStep(TechnicalStepType.Step2_TimerDistributor);

        LevelChanger.Init();
        ReportStep(TechnicalStepType.Step3_LevelChanger);

        Singleton<InitialSceneBuilder>.Require(nameof(InitialSceneStarter))?.Init();
        ReportStep(TechnicalStepType.Step4_InitialSceneBuilder);

        Singleton<AnalyticsManager>.Require(nameof(InitialSceneStarter))?.Init();
        ReportStep(TechnicalStepType.Step5_AnalyticsManager);

        var ads = SingleScript<AdManager>.I;
        if (ads == null)
        {
            Log.Error($"{nameof(InitialSceneStarter)}: AdManager is not in this scene");
        }

        ads?.Init();
        ReportStep(TechnicalStepType.Step7_AdManager);
    }

    protected override void TickSingletons(float deltaTime)
    {
    }

    protected override void LateTickSingletons(float deltaTime)
    {
    }

    protected override void FixedTickSingletons(float fixedDeltaTime)
    {
    }

    private static void ReportStep(TechnicalStepType step)
    {
        var counters = Singleton<DataDistributor>.I?.AnalyticsDataContainer;
        AnalyticsManager.TechnicalEvent.Report(new TechnicalEventData
        {
            StepType = step,
            FirstStart = counters != null && counters.RunCount.Value == 1,
        });
    }
}
