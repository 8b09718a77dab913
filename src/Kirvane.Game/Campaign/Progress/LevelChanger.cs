using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Campaign.Progress;

/// <summary>
/// Owns the campaign position: loads the current level's scene (or the trader scene between levels), advances
/// the position when a level is won, wraps after the last stage, restarts a stage and records a level scene
/// opened on its own. All state is static and re-read from storage whenever a scene initialises.
/// </summary>
public sealed class LevelChanger : Behaviour
{
    public const string InitialSceneName = "InitialScene";

    private static ProgressData _progress = new();
    private static CampaignData? _campaignData;

    // Set when a level opened on its own recorded itself: the way back from the first scene goes straight to it.
    private static bool _openedLevelPending;

    /// <summary>Raised when a stage has been completed.</summary>
    public static event Action? OnStagePassed;

    /// <summary>The player's current attributes, kept when a level inside a stage is won (set by the player).</summary>
    public static Func<PlayerAttributes?>? CurrentPlayerAttributes { get; set; }

    /// <summary>Clears the abilities taken in the stage (set by the abilities distributor while it exists).</summary>
    public static Action? ClearAbilitiesState { get; set; }

    public static ProgressData Progress => _progress;

    public static CampaignData? Campaign => _campaignData;

    public static LevelData[] StageLevelsData => Stages[_progress.stage].levels;

    public static LevelData CurrentLevelData => new(GetCurrentLevelData());

    public static bool HasMoreStages => _progress.stage < Stages.Length;

    public static bool HasMoreLevels => _progress.stage >= 0 && _progress.stage < Stages.Length && _progress.level < Stages[_progress.stage].levels.Length;

    public static bool IsFirstStage => _progress.stage == 0;

    public static bool IsFirstLevel => _progress.level == 0;

    /// <summary>True when the position points at a level of the campaign.</summary>
    public static bool IsValidPosition =>
        _progress.stage >= 0 && _progress.stage < Stages.Length
        && _progress.level >= 0 && _progress.level < Stages[_progress.stage].levels.Length;

    private static StageData[] Stages => _campaignData?.stages ?? Array.Empty<StageData>();

    public static void Init()
    {
        if (_campaignData == null || !Singleton<DataDistributor>.IsExist)
        {
            _campaignData = Singleton<DataDistributor>.AutoI.CampaignData;
        }

        _progress = PrefsSaver.Deserialize<ProgressData>(mend: static p => MendProgress(p, Stages));
    }

    /// <summary>
    /// Clamps a stored position into the campaign, keeping as much of it as is valid: a stage past the last one
    /// becomes the last stage, a level past its stage's last level becomes that last level. Null when it was sound.
    /// </summary>
    public static string? MendProgress(ProgressData progress, StageData[] stages)
    {
        if (stages.Length == 0)
        {
            return null; // no campaign to check against; loading reports it
        }

        string? fields = null;
        var stage = Math.Clamp(progress.stage, 0, stages.Length - 1);
        if (stage != progress.stage)
        {
            fields = "stage " + progress.stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            progress.stage = stage;
        }

        var levels = stages[stage].levels?.Length ?? 0;
        var level = Math.Clamp(progress.level, 0, Math.Max(0, levels - 1));
        if (level != progress.level)
        {
            fields = (fields == null ? string.Empty : fields + ", ") + "level " + progress.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            progress.level = level;
        }

        return fields;
    }

    /// <summary>Forgets campaign and position (a new game in the same process); the next <see cref="Init()"/> takes both afresh.</summary>
    public static void ResetStatics()
    {
        _campaignData = null;
        _progress = new ProgressData();
        _openedLevelPending = false;
        OnStagePassed = null;
    }

    public static void LoadCurrentLevel()
    {
        if (!IsValidPosition)
        {
            Log.Warning("Wrong progress data");
            return;
        }

        if (_openedLevelPending)
        {
            _openedLevelPending = false;
            LoadScene(GetCurrentLevelData().Scene.ToString());
            return;
        }

        var prev = GetPrevLevelData();
        var state = Singleton<DataDistributor>.I?.GameStateData;
        if (prev.IsTraderNext && state != null && !state.IsTraderPassed)
        {
            LoadScene(LevelScene.Trader_Room.ToString());
            return;
        }

        LoadScene(GetCurrentLevelData().Scene.ToString());
    }

    public static void SetNextLevel()
    {
        if (Stages.Length == 0)
        {
            Log.Warning("Wrong progress data");
            return;
        }

        _progress.level += 1;
        if (_progress.stage < Stages.Length && _progress.level < Stages[_progress.stage].levels.Length)
        {
            var attributes = CurrentPlayerAttributes?.Invoke();
            if (attributes != null)
            {
                PrefsSaver.Serialize(attributes);
            }
        }
        else
        {
            _progress.level = 0;
            _progress.stage += 1;
            OnStagePassed?.Invoke();
            PrefsSaver.ClearData<PlayerAttributes>();
            ClearAbilitiesState?.Invoke();
            if (_progress.stage >= Stages.Length)
            {
                _progress.stage = 1;
                Log.Info("Reset progress");
            }
        }

        if (IsValidPosition && GetCurrentLevelData().IsTraderNext)
        {
            var state = Singleton<DataDistributor>.I?.GameStateData;
            if (state != null)
            {
                state.IsTraderPassed = false;
                state.Save();
            }
        }

        PrefsSaver.Serialize(_progress);
    }

    public static void ReloadCurrentChapter()
    {
        if (!IsValidPosition)
        {
            Log.Warning("Wrong progress data");
            return;
        }

        _progress.level = 0;
        PrefsSaver.ClearData<PlayerAttributes>();
        ClearAbilitiesState?.Invoke();
        PrefsSaver.Serialize(_progress);
        LoadScene(Stages[_progress.stage].levels[0].Scene.ToString());
    }

    public static void SetCurrentSceneAsLevel()
    {
        var name = EngineLoop.Current?.Scenes.Active.Name;
        if (!TryParseScene(name, out var scene))
        {
            return;
        }

        for (var s = 0; s < Stages.Length; s++)
        {
            var levels = Stages[s].levels;
            for (var l = 0; l < levels.Length; l++)
            {
                if (levels[l].Scene == scene)
                {
                    _progress.stage = s;
                    _progress.level = l;
                    _openedLevelPending = true;
                    PrefsSaver.Serialize(_progress);
                    return;
                }
            }
        }
    }

    public static void LoadInitialScene() => LoadScene(InitialSceneName);

    /// <summary>The debug screen's jump: makes (stage, level) the campaign position and opens it; false when out of range.</summary>
    public static bool JumpTo(int stage, int level)
    {
        if (stage < 0 || stage >= Stages.Length || level < 0 || level >= Stages[stage].levels.Length)
        {
            Log.Warning($"LevelChanger.JumpTo: stage {stage}, level {level} is not in the campaign");
            return false;
        }

        _progress.stage = stage;
        _progress.level = level;
        _openedLevelPending = false;
        PrefsSaver.Serialize(_progress);
        LoadScene(Stages[stage].levels[level].Scene.ToString());
        return true;
    }

    /// <summary>How many stages the campaign has, and how many levels one stage has (0 outside the campaign).</summary>
    public static int StageCount => Stages.Length;

    public static int LevelCount(int stage) => stage >= 0 && stage < Stages.Length ? Stages[stage].levels.Length : 0;

    /// <summary>The scene of (stage, level), or null outside the campaign.</summary>
    public static string? SceneAt(int stage, int level) => level >= 0 && level < LevelCount(stage) ? Stages[stage].levels[level].Scene.ToString() : null;

    /// <summary>True when <paramref name="name"/> is exactly the name of a <see cref="LevelScene"/> value.</summary>
    public static bool TryParseScene(string? name, out LevelScene scene)
    {
        scene = default;
        return !string.IsNullOrEmpty(name) && !char.IsDigit(name[0]) && name[0] != '-'
            && Enum.TryParse(name, ignoreCase: false, out scene) && Enum.IsDefined(scene);
    }

    private static LevelData GetCurrentLevelData() => Stages[_progress.stage].levels[_progress.level];

    private static LevelData GetPrevLevelData()
    {
        if (_progress.level > 0)
        {
            return Stages[_progress.stage].levels[_progress.level - 1];
        }

        if (_progress.stage == 0)
        {
            return GetCurrentLevelData();
        }

        var before = Stages[_progress.stage - 1].levels;
        return before[^1];
    }

    private static void LoadScene(string name)
    {
        var loop = EngineLoop.Current;
        if (loop == null)
        {
            Log.Warning($"LevelChanger: no engine to load '{name}'");
            return;
        }

        loop.Scenes.LoadScene(name);
    }
}
