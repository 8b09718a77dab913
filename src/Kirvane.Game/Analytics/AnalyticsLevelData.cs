/*
 * Keeps one level's counters in stored values, which Reset sets back to zero.
 */
using Kirvane.Game.Persistence.Reactive;

namespace Kirvane.Game.Analytics;

/// <summary>Stored play time and continue count of one level (latest attempt).</summary>
public sealed class AnalyticsLevelData<T>
    where T : struct, Enum
{
    public AnalyticsLevelData(T level)
    {
        // The enum member's name is part of the key, so renaming a member loses touch with its
        // saved counters.
        IngameTime = new ReactivePlayerPrefsFloat(0f, "AnalyticsData_IngameTime_" + level);
        ContinueCount = new ReactivePlayerPrefsInt(0, "AnalyticsData_ContinueCount_" + level);
    }

    public ReactivePlayerPrefsFloat IngameTime { get; }

    public ReactivePlayerPrefsInt ContinueCount { get; }

    public void Reset()
    {
        IngameTime.Value = 0f;
        ContinueCount.Value = 0;
    }
}
