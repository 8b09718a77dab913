/*
 * Steps reported by the "technical" event; their values do not follow the step numbers, as
 * Step1_DataDistributor is 3.
 */
namespace Kirvane.Game.Analytics.Events;

public enum TechnicalStepType
{
    None = 0,
    Step1_InitStart = 1,
    Step2_TimerDistributor = 2,
    Step1_DataDistributor = 3,
    Step3_LevelChanger = 4,
    Step4_InitialSceneBuilder = 5,
    Step5_AnalyticsManager = 6,
    Step7_AdManager = 8,
}
