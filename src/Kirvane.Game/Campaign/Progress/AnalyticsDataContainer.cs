/*
 * Keeps the stored analytics counters and maps LevelChanger's static position to the matching
 * stage and level entries. The constructor builds those entries from the campaign data and then
 * registers the container for ticks, and Tick adds play time to the current stage and the current
 * level together. The position is read again on every access, so the Current members follow the
 * campaign without being told of a change.
 */
using Kirvane.Game.Analytics;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Reactive;

namespace Kirvane.Game.Campaign.Progress;

/// <summary>
/// The analytics counters that survive restarts (runs, levels, loops, per-stage and per-level play time and
/// continues) and the campaign questions the reporters ask. A fresh holder is made by each scene's data
/// distributor initialisation; every value comes back from storage.
/// </summary>
public sealed class AnalyticsDataContainer : ITickable
{
    private readonly CampaignData _campaign;

    public AnalyticsDataContainer(CampaignData data)
    {
        _campaign = data ?? throw new ArgumentNullException(nameof(data));
        RunCount = new ReactivePlayerPrefsInt(0, "AnalyticsData_RunCount");
        StageCount = new ReactivePlayerPrefsInt(0, "AnalyticsData_StageCount");
        LevelCount = new ReactivePlayerPrefsInt(0, "AnalyticsData_LevelCount");
        LoopCount = new ReactivePlayerPrefsInt(0, "AnalyticsData_LevelLoopCount");
        Stages = new Dictionary<StageType, AnalyticsStageData<StageType, LevelScene>>();
        foreach (var stage in data.stages)
        {
            var levels = new Dictionary<LevelScene, AnalyticsLevelData<LevelScene>>();
            foreach (var level in stage.levels)
            {
                // Entries are keyed by scene within a stage. If a scene is repeated, the first
                // entry stays and the later one is dropped instead of throwing.
                levels.TryAdd(level.Scene, new AnalyticsLevelData<LevelScene>(level.Scene));
            }

            Stages.TryAdd(stage.stageType, new AnalyticsStageData<StageType, LevelScene>(stage.stageType, levels));
        }

        // Registered last, once the counters and Stages are filled. With no starter behaviour the
        // counters still work, but nothing is registered to count time.
        Singleton<StarterBehaviour>.I?.AddTickable(this);
    }

    /// <summary>The level's progress (0–1) from the level's progress checker; unset outside levels.</summary>
    public static Func<float>? LevelProgress { get; set; }

    public ReactivePlayerPrefsInt RunCount { get; }

    public ReactivePlayerPrefsInt StageCount { get; }

    public ReactivePlayerPrefsInt LevelCount { get; }

    public ReactivePlayerPrefsInt LoopCount { get; }

    public Dictionary<StageType, AnalyticsStageData<StageType, LevelScene>> Stages { get; }

    public int CurrentStageIndex => LevelChanger.Progress.stage;

    public int CurrentLevelInStageIndex => LevelChanger.Progress.level;

    public int CurrentStageNumber => CurrentStageIndex + 1;

    public int CurrentLevelInStageNumber => CurrentLevelInStageIndex + 1;

    /// <summary>
    /// Indexes without a range check, so a position outside the campaign throws. CurrentLevelType,
    /// CurrentStage and CurrentLevel share this precondition; check LevelChanger.IsValidPosition
    /// first, as LevelWinReport does.
    /// </summary>
    public StageType CurrentStageType => _campaign.stages[CurrentStageIndex].stageType;

    public LevelScene CurrentLevelType => _campaign.stages[CurrentStageIndex].levels[CurrentLevelInStageIndex].Scene;

    public AnalyticsStageData<StageType, LevelScene> CurrentStage => Stages[CurrentStageType];

    public AnalyticsLevelData<LevelScene> CurrentLevel => CurrentStage.Levels[CurrentLevelType];

    /// <summary>
    /// The position check must come first, because CurrentLevelData indexes the campaign arrays
    /// directly.
    /// </summary>
    public bool CanShowInters => LevelChanger.IsValidPosition && LevelChanger.CurrentLevelData.HasInters;

    public int CurrentLevelProgressInPercent
    {
        get
        {
            var p = LevelProgress?.Invoke() ?? 0f;
            // Rounds down, so 0.999 gives 99 and 100 needs a full 1.0. A value such as 1.2 gives
            // 120 and is clamped to 100; with no source set the result is 0.
            return Math.Clamp((int)MathF.Floor(p * 100f), 0, 100);
        }
    }

    /// <summary>Time is counted only while a level scene runs.</summary>
    public bool CanTick => Singleton<StarterBehaviour>.I is { CountsPlayTime: true };

    public void Tick(float deltaTime)
    {
        // The position check guards the unchecked lookups below, for example when the campaign has
        // no stages.
        if (!CanTick || !IsPositionInCampaign())
        {
            return;
        }

        var stage = CurrentStage;
        stage.IngameTime.Value += deltaTime;
        stage.Levels[CurrentLevelType].IngameTime.Value += deltaTime;
    }

    /// <summary>
    /// Tests against _campaign, the same data the Current lookups index, and checks the stage
    /// before using it to reach the levels.
    /// </summary>
    private bool IsPositionInCampaign()
    {
        var p = LevelChanger.Progress;
        return p.stage >= 0 && p.stage < _campaign.stages.Length && p.level >= 0 && p.level < _campaign.stages[p.stage].levels.Length;
    }
}
