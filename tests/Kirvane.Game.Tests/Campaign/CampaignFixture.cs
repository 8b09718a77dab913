/*
 * Gives a test its own campaign state, although much of that state is static. The constructor
 * installs a new store and resets LevelChanger, loads a scene holding the distributor, and only
 * then initialises the distributor and LevelChanger. Tests place the player with SetPosition and
 * read the outcome from Pending and Logged. Dispose undoes the static parts, so a fixture has to
 * be disposed before the next one is built.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Storage;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Tests.Campaign;

/// <summary>
/// An engine whose scene holds a data distributor with a small campaign: three stages of 2, 2 and 3 levels
/// (trader after the first level of each stage unless a test changes it), every campaign scene registered empty.
/// </summary>
internal sealed class CampaignFixture : IDisposable
{
    private readonly List<string> _log = new();

    public CampaignFixture(CampaignData? campaign = null)
    {
        // Must come before LevelChanger.Init, which reads the saved position from this store.
        SavedPrefs.Install(new KeyValueStore());
        LevelChanger.ResetStatics();
        Campaign = campaign ?? Small();
        Loop = EngineSetup.CreateDefault();
        foreach (var s in Enum.GetValues<LevelScene>())
        {
            Loop.Scenes.Register(s.ToString(), _ => { });
        }

        Loop.Scenes.Register("InitialScene", _ => { });
        // The callback runs during the load below, so the campaign is assigned before Init is
        // called on the distributor.
        Loop.Scenes.Register("Fixture", _ =>
        {
            new SceneObject("starter").AddComponent<TestStarter>();
            var d = new SceneObject("data").AddComponent<DataDistributor>();
            d.campaignData = Campaign;
        });
        Loop.Scenes.LoadSceneNow("Fixture");
        Singleton<DataDistributor>.I!.Init();
        LevelChanger.Init();
        // Subscribed last, so Logged holds nothing from the setup itself.
        Log.Written += OnLog;
    }

    public EngineLoop Loop { get; }

    public CampaignData Campaign { get; }

    public IReadOnlyList<string> Logged => _log;

    public string? Pending => Loop.Scenes.PendingLoad;

    public static CampaignData Small() => new()
    {
        stages = new[]
        {
            Stage(StageType.Tutor, LevelScene.Tutorial_1, LevelScene.Tutorial_2),
            Stage(StageType.Rose, LevelScene.Level_1_rose, LevelScene.Level_2_rose),
            Stage(StageType.Roof, LevelScene.Level_6_roof, LevelScene.Level_7_roof, LevelScene.Level_8_roof),
        },
    };

    public static StageData Stage(StageType type, params LevelScene[] scenes)
    {
        var levels = new LevelData[scenes.Length];
        for (var i = 0; i < scenes.Length; i++)
        {
            levels[i] = new LevelData { Scene = scenes[i], IsTraderNext = i == 0 };
        }

        return new StageData { stageType = type, levels = levels };
    }

    /// <summary>
    /// Writes both numbers with no range check; tests of invalid positions such as (3, 0) rely on
    /// that.
    /// </summary>
    public void SetPosition(int stage, int level)
    {
        LevelChanger.Progress.stage = stage;
        LevelChanger.Progress.level = level;
    }

    private void OnLog(LogLevel level, string message) => _log.Add(message);

    public void Dispose()
    {
        // The event is static: left subscribed, it would keep this fixture alive and collecting
        // messages from later tests.
        Log.Written -= OnLog;
        Loop.Dispose();
        LevelChanger.ResetStatics();
    }
}
