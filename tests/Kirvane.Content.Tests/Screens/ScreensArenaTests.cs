/*
 * Plays the screen arena headlessly at its stages and checks which screens are up at each. The
 * constructor replaces the static preferences, ad service and settings before it registers the
 * arena; Start then loads the scene of a stage, and RunUntil steps frames until a condition holds
 * or the time is up. xUnit creates a new instance for each test, so every test gets its own loop
 * and ad service, and Dispose puts the earlier service and settings back.
 */
using Kirvane.Content.Screens;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Services;
using Kirvane.Game.Ads;
using Kirvane.Game.Frame;
using Kirvane.Game.Platform;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Hud;
using Xunit;

namespace Kirvane.Content.Tests.Screens;

/// <summary>The built screens in the arena, played through the moments of a run as the window shows them.</summary>
public sealed class ScreensArenaTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps the engine's random choices the same from run to run.
    /// </summary>
    private readonly EngineLoop _loop = EngineSetup.CreateDefault(seed: 5);
    private readonly HeadlessHost _host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field still catch
    /// the values that the constructor replaces.
    /// </summary>
    private readonly IAdService _previousAds = GameServices.Ads;
    private readonly GameSettings _previousSettings = GameServices.Settings;
    /// <summary>
    /// Full fill rate and no failures make an ad certain to be there, and 1.5 s keeps it inside the
    /// time limits of the tests.
    /// </summary>
    private readonly HouseAdService _ads = new(new AdServiceSettings
    {
        InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.2f, AdDurationSeconds = 1.5f, FillRate = 1f, FailureRate = 0f,
    });

    public ScreensArenaTests()
    {
        // An empty store, so progress saved by other tests cannot change which screens appear.
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        InputState.Reset();
        _host = new HeadlessHost(_loop);
        _loop.AddSystem(_ads);
        GameServices.Ads = _ads;
        GameServices.Settings = new GameSettings
        {
            Ads = new AdsSettings { SdkKey = "test", RewardedUnitId = "rewarded", InterstitialUnitId = "inters", InterstitialTimeout = 0f, IsLog = false },
        };
        ScreensArena.Register(_loop);
    }

    public void Dispose()
    {
        // The ad manager is reached through a static instance, so it is destroyed at once, before
        // its loop is disposed.
        SceneObject.DestroyImmediate(SingleScript<AdManager>.I?.GameObject);
        _loop.Dispose();
        GameServices.Ads = _previousAds;
        GameServices.Settings = _previousSettings;
    }

    /// <summary>
    /// The menu scene has the bare arena name; other stages append theirs, so Hud loads
    /// ScreensArena.Name + "Hud". Two frames are run before the manager is read.
    /// </summary>
    private ScreenManager Start(ScreensArenaStage stage)
    {
        Assert.True(_loop.Scenes.LoadSceneNow(stage == ScreensArenaStage.Menu ? ScreensArena.Name : ScreensArena.Name + stage));
        _host.Run(2);
        return ScreenManager.I!;
    }

    /// <summary>
    /// Converts a limit in seconds to frames, cutting off any fraction: at 60 frames a second, 3 s
    /// is about 180 frames.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds) => _host.RunUntil(condition, (int)(seconds / _host.FrameDelta));

    [Fact]
    public void EverySlotHoldsAScreenOfItsTypeAndTheSceneOpensOnTheMenu()
    {
        var errors = Log.ErrorCount;
        var manager = Start(ScreensArenaStage.Menu);
        // WithoutEnum serves as the end mark and has no screen. Each screen must sit at the index
        // equal to its type's number, so a new type needs its slot in the same order.
        for (var t = 0; t < (int)ScreenType.WithoutEnum; t++)
        {
            Assert.Equal((ScreenType)t, manager.screens[t]!.GetScreenType);
        }

        Assert.True(manager.GetScreen<MainMenuScreen>().GameObject.ActiveSelf);
        Assert.False(manager.GetScreen<GameScreen>().GameObject.ActiveSelf);
        Assert.True(RunUntil(() => !manager.GetScreen<LoadingScreen>().GameObject.ActiveSelf, 2f));
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void TheHudCountsTheArenaEnemiesAndShowsThePlayersHealth()
    {
        var manager = Start(ScreensArenaStage.Hud);
        var game = manager.GetScreen<GameScreen>();
        Assert.True(RunUntil(() => game.GameObject.ActiveSelf, 3f));
        // Tied to the number of enemies in the arena; the counter's text must show the same
        // number.
        Assert.Equal(11, game.EnemiesCount);
        Assert.Equal("11", game.Counter!.countText!.Content);
        var health = (LayoutGroupIndicator)game.layoutGroupIndicator!;
        Assert.All(health.healthIndicators, pip => Assert.True(pip.Enabled));
    }

    [Fact]
    public void DecliningTheSecondChanceShowsTheLoseScreenAboveTheHud()
    {
        var manager = Start(ScreensArenaStage.Lose);
        var lose = manager.GetScreen<LoseScreen>();
        // The test sends no input: the stage itself brings about the death and the refusal, within
        // 10 s.
        Assert.True(RunUntil(() => lose.GameObject.ActiveSelf, 10f));
        Assert.False(manager.GetScreen<SecondChanceScreen>().GameObject.ActiveSelf);
        Assert.True(manager.GetScreen<GameScreen>().GameObject.ActiveSelf);
        Assert.True(lose.reviveButton!.CanClick);
    }

    [Fact]
    public void TheReviveVideoIsDrawnOverEverythingAndThePlayerComesBack()
    {
        var manager = Start(ScreensArenaStage.Ad);
        // Fetched before the ad starts, so the wait below can watch for the moment it appears.
        var overlay = HouseAdOverlay.Ensure(_ads)!;
        Assert.True(RunUntil(() => overlay.IsShowing, 10f));
        Assert.True(Kirvane.Game.Player.Player.I!.IsDead);
        // The player is still dead when the ad appears and may return only through it; 4 s leaves
        // room for the 1.5 s ad and the revival.
        Assert.True(RunUntil(() => !Kirvane.Game.Player.Player.I!.IsDead, 4f));
        Assert.False(overlay.IsShowing);
        Assert.True(manager.GetScreen<GameScreen>().isScreenActive);
        Assert.False(manager.GetScreen<SecondChanceScreen>().GameObject.ActiveSelf);
    }
}
