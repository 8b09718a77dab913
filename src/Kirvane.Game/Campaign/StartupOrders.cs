using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Abilities;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Ui;

namespace Kirvane.Game.Campaign;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Every scene kind's start-up, declared once. The level order is the one the game's systems are built
/// around (each singleton initialised only when the scene holds it); the proving arenas take it without its
/// saved-data steps, so they start their singletons exactly as a level does and leave saved data alone.
/// </summary>
public static class StartupOrders
{
    /// <summary>Every level scene (<see cref="Starter"/>).</summary>
    public static StartupOrder Level { get; } = new(
        "Level",
        [
            new StartupStep(nameof(DataDistributor), StartLevelData, touchesSavedData: true),
            StartupStep.Init<TimerDistributor>(),
            StartupStep.Do(nameof(LevelChanger), LevelChanger.Init, touchesSavedData: true),
            StartupStep.Init<ScreenManager>(),
            StartupStep.Init<MoneyDistributor>(touchesSavedData: true),
            StartupStep.Init<AbilitiesDistributor>(touchesSavedData: true),
            StartupStep.Init<SpecialWeaponDistributor>(),
            StartupStep.Init<Player>(),
            StartupStep.Init<EnemyDeathAnimator>(),
            StartupStep.Init<EnemyManager>(),
            StartupStep.Init<EnemyBulletHandler>(),
            StartupStep.Init<LevelBuilder>(),
            StartupStep.Init<PlayerCamera>(),
            StartupStep.Init<TestPlayerController>(),
            StartupStep.Init<BossMiniGame>(),
        ],
        ticks:
        [
            new TickStep(nameof(FocusPointsDistributor), static dt => Singleton<FocusPointsDistributor>.I?.Tick(dt)),
            new TickStep(nameof(TestPlayerController), static dt => Singleton<TestPlayerController>.I?.Tick(dt)),
        ],
        lateTicks:
        [
            new TickStep(nameof(PlayerCamera), static dt => Singleton<PlayerCamera>.I?.LateTick(dt)),
            new TickStep(nameof(EnemyManager), static dt => Singleton<EnemyManager>.I?.LateTick(dt)),
            new TickStep(nameof(Player), static dt => Singleton<Player>.I?.LateTick(dt)),
        ]);

    /// <summary>The proving arenas: the level's order without the saved data and the campaign position.</summary>
    public static StartupOrder Arena { get; } = Level.WithoutSavedData("Arena");

    /// <summary>The trader scene between levels (<see cref="TraderSceneStarter"/>).</summary>
    public static StartupOrder Trader { get; } = new(
        "Trader",
        [
            StartupStep.Init<TimerDistributor>(required: true),
            StartupStep.Init<MoneyDistributor>(touchesSavedData: true),
            StartupStep.Init<AbilitiesDistributor>(required: true, touchesSavedData: true),
            StartupStep.Init<ScreenManager>(required: true),
            StartupStep.Do(nameof(LevelChanger), LevelChanger.Init, touchesSavedData: true),
            StartupStep.Init<TraderSceneBuilder>(required: true),
        ]);

    /// <summary>
    /// The first scene (<see cref="InitialSceneStarter"/>): the long-lived services, each followed by its
    /// technical analytics step (reported in the order 3, 2, 4, 5, 6, 8: the step values are not in report order).
    /// </summary>
    public static StartupOrder Initial { get; } = new(
        "Initial",
        [
            StartupStep.Do(nameof(DataDistributor), static () =>
            {
                var data = Singleton<DataDistributor>.Require(nameof(InitialSceneStarter));
                data?.Init();
                if (data?.AnalyticsDataContainer is { } counters)
                {
                    counters.RunCount.Value += 1;
                }

                ReportStep(TechnicalStepType.Step1_DataDistributor);
            }, touchesSavedData: true),
            StartupStep.Do(nameof(TimerDistributor), static () =>
            {
                Singleton<TimerDistributor>.Require(nameof(InitialSceneStarter))?.Init();
                ReportStep(TechnicalStepType.Step2_TimerDistributor);
            }),
            StartupStep.Do(nameof(LevelChanger), static () =>
            {
                LevelChanger.Init();
                ReportStep(TechnicalStepType.Step3_LevelChanger);
            }, touchesSavedData: true),
            StartupStep.Do(nameof(InitialSceneBuilder), static () =>
            {
                Singleton<InitialSceneBuilder>.Require(nameof(InitialSceneStarter))?.Init();
                ReportStep(TechnicalStepType.Step4_InitialSceneBuilder);
            }),
            StartupStep.Do(nameof(AnalyticsManager), static () =>
            {
                Singleton<AnalyticsManager>.Require(nameof(InitialSceneStarter))?.Init();
                ReportStep(TechnicalStepType.Step5_AnalyticsManager);
            }),
            StartupStep.Do(nameof(AdManager), static () =>
            {
                var ads = SingleScript<AdManager>.I;
                if (ads == null)
                {
                    Log.Error($"{nameof(InitialSceneStarter)}: AdManager is not in this scene");
                }

                ads?.Init();
                ReportStep(TechnicalStepType.Step7_AdManager);
            }),
        ]);

    /// <summary>
    /// The level's first step. A level scene opened on its own (no distributor yet) records itself as the
    /// campaign position and goes through "InitialScene", which then loads it again; a scene with a level
    /// starter whose name is no level scene (showcases) plays as it is.
    /// </summary>
    private static bool StartLevelData()
    {
        var hadDistributor = Singleton<DataDistributor>.IsExist;

        // A distributor made on demand is initialised by AutoI itself; initialising it twice would put two
        // analytics holders on the tick list.
        var data = Singleton<DataDistributor>.AutoI;
        if (hadDistributor)
        {
            data.Init();
            return true;
        }

        var starter = Singleton<StarterBehaviour>.I;
        if (!LevelChanger.TryParseScene(starter?.GameObject.Scene?.Name, out _))
        {
            return true;
        }

        LevelChanger.Init();
        LevelChanger.SetCurrentSceneAsLevel();
        LevelChanger.LoadInitialScene();
        SceneObject.Destroy(data.GameObject);
        if (starter != null)
        {
            SceneObject.Destroy(starter.GameObject);
        }

        return false;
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
