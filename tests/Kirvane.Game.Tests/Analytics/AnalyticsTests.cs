/*
 * Checks analytics from typed event data down to what a provider receives, writes to disk or
 * counts in saved preferences. Most tests add a manager to the scene, report through the static
 * event objects on AnalyticsManager, and inspect the in-memory provider and the captured log. The
 * file provider is tested directly with a clock the test controls. The last test runs whole scenes
 * to see which play time is counted and under which keys. Preferences, the provider, the log event
 * and the level changer are static, so the constructor and Dispose set them up and undo what would
 * carry over.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Services;
using Kirvane.Engine.Storage;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Platform;
using Xunit;

namespace Kirvane.Game.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    private readonly EngineLoop _loop;
    private readonly MemoryAnalyticsProvider _provider = new();
    /// <summary>
    /// Each message written while a test runs, with its level; tests use it to prove both warnings
    /// and silence.
    /// </summary>
    private readonly List<(LogLevel, string)> _log = new();

    public AnalyticsTests()
    {
        SavedPrefs.Install(new KeyValueStore());
        GameServices.Analytics = _provider;
        _loop = EngineSetup.CreateDefault();
        // Subscribing after the engine is created keeps anything logged during setup out of the
        // list, which one test requires to be empty.
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // The event is static: without this, a finished test would stay referenced and keep
        // collecting messages from later ones.
        Log.Written -= OnLog;
        _loop.Dispose();
        // The counter test moves the campaign to stage 1, and that static progress would otherwise
        // leak into the next test.
        LevelChanger.ResetStatics();
    }

    private void OnLog(LogLevel level, string message) => _log.Add((level, message));

    /// <summary>
    /// Adds a manager to the active scene and replaces its configuration before anything is
    /// reported. Tests that skip this call exercise the path without a manager.
    /// </summary>
    private ProviderAnalyticsManager AddManager(bool enabled = true, bool logging = false)
    {
        var m = new SceneObject("analytics").AddComponent<ProviderAnalyticsManager>();
        m.config = new AnalyticsConfig { isEnabled = enabled, isLogging = logging };
        return m;
    }

    [Fact]
    public void WithoutAManagerAReportOnlyWarns()
    {
        AnalyticsManager.TutorialEvent.Report(new TutorialEventData { StepType = TutorialStepType.SwipeHint });
        Assert.Empty(_provider.Events);
        Assert.Contains((LogLevel.Warning, "AnalyticsManager not found!"), _log);
    }

    [Fact]
    public void DisabledAnalyticsSendsAndLogsNothing()
    {
        // Logging is turned on deliberately, so the empty log shows that disabling analytics
        // overrides it.
        AddManager(enabled: false, logging: true);
        AnalyticsManager.TutorialEvent.Report(new TutorialEventData { StepType = TutorialStepType.SwipeHint });
        Assert.Empty(_provider.Events);
        Assert.Empty(_log);
    }

    [Fact]
    public void ForcedEventsFlushTheProviderAndOthersStayBuffered()
    {
        AddManager();
        AnalyticsManager.TutorialEvent.Report(new TutorialEventData { StepType = TutorialStepType.ArmorSliceHint });
        // The pairs are events still buffered and flushes made. The tutorial event waits at (1,
        // 0); the technical event then forces a flush that takes both along, giving (0, 1).
        Assert.Equal((1, 0), (_provider.Buffered, _provider.SendCount));
        AnalyticsManager.TechnicalEvent.Report(new TechnicalEventData { StepType = TechnicalStepType.Step7_AdManager, FirstStart = true });
        Assert.Equal((0, 1), (_provider.Buffered, _provider.SendCount));
    }

    /// <summary>
    /// Each row holds the expected event name, the report to make, and the parameters as key=value
    /// pairs in sending order. The reports are delegates because they must run after the test has
    /// added its manager. Enum values travel as lower-case names, such as NewPlayer as new_player,
    /// and fields left unset still appear, such as stage_count=0 for level_finish.
    /// </summary>
    public static TheoryData<string, Action, string> Wire => new()
    {
        {
            "level_start",
            () => AnalyticsManager.LevelStartEvent.Report(new LevelStartEventData
            {
                LevelNumber = 1, LevelName = LevelScene.Level_1_rose, LevelCount = 4, LevelDiff = LevelDiffType.Normal, LevelLoop = 0, LevelRandom = false, LevelType = LevelType.Level,
            }),
            "stage_number=1;stage_name=level_1_rose;stage_count=4;stage_diff=normal;stage_loop=0;stage_random=false;stage_type=level"
        },
        {
            "level_finish",
            () => AnalyticsManager.LevelFinishEvent.Report(new LevelFinishEventData
            {
                LevelNumber = 2, LevelName = LevelScene.Level_21_cyber_city, LevelDiff = LevelDiffType.Normal, Result = GameResultType.Lose, Time = 61, Progress = 40, Continue = 1,
            }),
            "stage_number=2;stage_name=level_21_cyber_city;stage_count=0;stage_diff=normal;stage_loop=0;stage_random=false;stage_type=level;result=lose;time=61;progress=40;continue=1"
        },
        { "technical", () => AnalyticsManager.TechnicalEvent.Report(new TechnicalEventData { StepType = TechnicalStepType.Step1_DataDistributor, FirstStart = true }), "step_name=01_data_distributor;first_start=true" },
        { "tutorial", () => AnalyticsManager.TutorialEvent.Report(new TutorialEventData { StepType = TutorialStepType.AbilityHint }), "step_name=05_ability_hint" },
        { "rate_us", () => AnalyticsManager.RateUsEvent.Report(new RateUsEventData { ShowReason = RateUsShowReasonType.NewPlayer, RateResult = 5 }), "show_reason=new_player;rate_result=5" },
        {
            "skin_unlock",
            () => AnalyticsManager.SkinUnlockEvent.Report(new SkinUnlockEventData { SkinType = "katana", SkinName = KatanaType.StarWarsLight, SkinRarity = RarityType.Rare, UnlockType = "currency" }),
            "skin_type=katana;skin_name=star_wars_light;skin_rarity=2;unlock_type=currency"
        },
        { "skin_unlock", () => AnalyticsManager.SkinUnlockEvent.Report(new SkinUnlockEventData { SkinType = "katana", SkinName = KatanaType.SciFi, SkinRarity = RarityType.Common, UnlockType = "currency" }), "skin_type=katana;skin_name=sci_fi;skin_rarity=1;unlock_type=currency" },
    };

    [Theory]
    [MemberData(nameof(Wire))]
    public void EventsCarryTheirExactNamesKeysAndValueStrings(string name, Action report, string parameters)
    {
        AddManager();
        report();
        // Exactly one event may come out of a report, so a duplicate fails here before its content
        // is compared.
        var (sent, ps) = Assert.Single(_provider.Events);
        Assert.Equal(name, sent);
        Assert.Equal(parameters, string.Join(';', ps.Select(p => p.Key + "=" + p.Value)));
        if (name == "skin_unlock")
        {
            // The joined text cannot tell the number 2 from the string "2", so the rarity's type
            // is checked separately.
            Assert.IsType<int>(ps[2].Value);
        }
    }

    [Fact]
    public void AValueWithoutAWireNameIsNotSent()
    {
        AddManager();
        // This step has no name for the wire, so the whole event is dropped with a single warning
        // rather than sent with a made-up value.
        AnalyticsManager.TechnicalEvent.Report(new TechnicalEventData { StepType = TechnicalStepType.Step1_InitStart });
        Assert.Empty(_provider.Events);
        Assert.Single(_log, l => l.Item1 == LogLevel.Warning);
    }

    [Fact]
    public void LoggingWritesTheEventInOneRichTextLine()
    {
        AddManager(logging: true);
        // A rate result of 0 must still appear in the line, so a zero is not treated as a missing
        // parameter.
        AnalyticsManager.RateUsEvent.Report(new RateUsEventData { ShowReason = RateUsShowReasonType.NewPlayer, RateResult = 0 });
        Assert.Contains((LogLevel.Info, "<color=green>rate_us</color>: <color=grey><b>show_reason</b></color>=new_player; <color=grey><b>rate_result</b></color>=0"), _log);
    }

    [Fact]
    public void TheJsonLinesProviderWritesBufferedEventsToTheDaysFile()
    {
        // A new folder name for each run keeps lines from earlier runs out of the exact line
        // counts below.
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-analytics-" + Guid.NewGuid().ToString("N"));
        var day = new DateTime(2026, 3, 4, 23, 59, 59, DateTimeKind.Utc);
        // The clock lambda captures the variable itself, so changing day later moves the
        // provider's time as well. It starts one second before midnight, and adding two seconds
        // crosses into the next day.
        var provider = new JsonLinesAnalyticsProvider(dir, () => day);
        provider.ReportEvent("tutorial", new EventParameters { { "step_name", "01_swipe_hint" } });
        var file = provider.FileFor(day);
        // Reporting only buffers; the file appears once SendBuffer is called.
        Assert.False(File.Exists(file));
        provider.ReportEvent("rate_us", new EventParameters { { "show_reason", "new_player" }, { "rate_result", 5 } });
        provider.SendBuffer();
        Assert.EndsWith("analytics-2026-03-04.jsonl", file);
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("rate_us", doc.RootElement.GetProperty("event").GetString());
        // Reading the value as an integer shows that numbers are written as JSON numbers, not as
        // quoted text.
        Assert.Equal(5, doc.RootElement.GetProperty("params").GetProperty("rate_result").GetInt32());

        // The next batch starts from an empty buffer (nothing sent twice) and follows the clock into the next day.
        day = day.AddSeconds(2);
        provider.ReportEvent("tutorial", new EventParameters { { "step_name", "02_cut" } });
        provider.SendBuffer();
        // The first day's file must be unchanged, which proves both that the buffer was emptied
        // and that the new event went to the other file.
        Assert.Equal(lines, File.ReadAllLines(file));
        var next = File.ReadAllLines(provider.FileFor(day));
        Assert.EndsWith("analytics-2026-03-05.jsonl", provider.FileFor(day));
        using var third = System.Text.Json.JsonDocument.Parse(Assert.Single(next));
        Assert.Equal("02_cut", third.RootElement.GetProperty("params").GetProperty("step_name").GetString());
        Assert.Equal(day.ToString("O", System.Globalization.CultureInfo.InvariantCulture), third.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void CountersTimeOnlyInLevelScenesAndShareKeysForARepeatedScene()
    {
        // Both stages use the same scene on purpose, so the test can tell counters kept per scene
        // from counters kept per stage. Only the second stage's level allows interstitials, which
        // makes CanShowInters depend on the current stage.
        var campaign = new CampaignData
        {
            stages = new[]
            {
                new StageData { stageType = StageType.Tutor, levels = new[] { new LevelData { Scene = LevelScene.Tutorial_1 } } },
                new StageData { stageType = StageType.Rose, levels = new[] { new LevelData { Scene = LevelScene.Tutorial_1, HasInters = true } } },
            },
        };
        _loop.Scenes.Register("Plain", _ => new SceneObject("s").AddComponent<TestStarter>());
        _loop.Scenes.Register("Level", _ =>
        {
            new SceneObject("s").AddComponent<Starter>();
            // The builder is the only difference from the Showcase scene, and its presence is what
            // makes the time count.
            new SceneObject("builder").AddComponent<LevelBuilder>();
        });
        _loop.Scenes.Register("Showcase", _ => new SceneObject("s").AddComponent<Starter>());
        _loop.Scenes.LoadSceneNow("Plain");
        var holder = new SceneObject("data");
        _loop.Scenes.DontDestroyOnLoad(holder); // the distributor lives on, as it does after the first scene
        // The campaign has to be in place before Init, since the counters are checked against its
        // stages and levels.
        holder.AddComponent<DataDistributor>().campaignData = campaign;
        Singleton<DataDistributor>.I!.Init();
        LevelChanger.Init();
        // Four frames of 0.25 s make one second. A quarter is exact in binary, so the sums can be
        // compared with 1 without a tolerance.
        var host = new HeadlessHost(_loop, 0.25f);
        host.Run(4);
        Assert.Equal(0f, SavedPrefs.GetFloat("AnalyticsData_IngameTime_Tutorial_1"));

        // A scene with the level starter but no level in it (arenas, showcases, an empty level scene) counts nothing.
        _loop.Scenes.LoadSceneNow("Showcase");
        host.Run(4);
        Assert.Equal(0f, SavedPrefs.GetFloat("AnalyticsData_IngameTime_Tutorial_1"));

        _loop.Scenes.LoadSceneNow("Level"); // its starter initialises a fresh holder ticking on it
        host.Run(4);
        Assert.Equal(1f, SavedPrefs.GetFloat("AnalyticsData_IngameTime_Tutorial_1"));
        Assert.Equal(1f, SavedPrefs.GetFloat("AnalyticsData_IngameTime_Tutor"));
        // The scene's time is shared, but the stage's time is not: only the stage being played,
        // Tutor, has gained a second.
        Assert.Equal(0f, SavedPrefs.GetFloat("AnalyticsData_IngameTime_Rose"));
        foreach (var key in new[] { "AnalyticsData_RunCount", "AnalyticsData_StageCount", "AnalyticsData_LevelCount", "AnalyticsData_LevelLoopCount", "AnalyticsData_ContinueCount_Rose" })
        {
            // These counters are checked for being stored at all, whatever their value, with the
            // key as the failure message.
            Assert.True(SavedPrefs.HasKey(key), key);
        }

        var counters = Singleton<DataDistributor>.I!.AnalyticsDataContainer!;
        Assert.False(counters.CanShowInters);
        // Progress is read live: moving to index 1, the Rose stage, changes the answer of the same
        // container without another Init.
        LevelChanger.Progress.stage = 1;
        Assert.True(counters.CanShowInters);
        // Equal value names mean that both entries read and write one saved number, so time spent
        // in a repeated scene adds up across stages.
        Assert.Equal(counters.Stages[StageType.Rose].Levels[LevelScene.Tutorial_1].IngameTime.ValueName, counters.Stages[StageType.Tutor].Levels[LevelScene.Tutorial_1].IngameTime.ValueName);
        Assert.Equal(0, counters.CurrentLevelProgressInPercent);
    }
}
