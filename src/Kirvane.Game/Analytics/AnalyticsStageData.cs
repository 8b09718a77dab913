/*
 * Holds one stage's stored counters beside those of its levels. Reset clears the stage's own two
 * values and leaves the levels' counters alone, so they need their own Reset.
 */
using Kirvane.Game.Persistence.Reactive;

namespace Kirvane.Game.Analytics;

/// <summary>Stored play time and continue count of one stage, and its levels' counters.</summary>
public sealed class AnalyticsStageData<T1, T2>
    where T1 : struct, Enum
    where T2 : struct, Enum
{
    public AnalyticsStageData(T1 stage, Dictionary<T2, AnalyticsLevelData<T2>> levels)
    {
        IngameTime = new ReactivePlayerPrefsFloat(0f, "AnalyticsData_IngameTime_" + stage);
        ContinueCount = new ReactivePlayerPrefsInt(0, "AnalyticsData_ContinueCount_" + stage);
        // The caller's dictionary is kept, not copied, so later changes to it show here.
        Levels = levels;
    }

    public ReactivePlayerPrefsFloat IngameTime { get; }

    public ReactivePlayerPrefsInt ContinueCount { get; }

    public Dictionary<T2, AnalyticsLevelData<T2>> Levels { get; }

    public void Reset()
    {
        IngameTime.Value = 0f;
        ContinueCount.Value = 0;
    }
}
