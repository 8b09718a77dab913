/*
 * Sets up a headless level scene for UI tests and lets them step through it. The constructor loads
 * a registered scene whose loader calls Build; Build creates the screens, the player and, when
 * asked, the ad manager, and fills the public fields. Only then does the constructor run the Init
 * calls, because the objects they act on come from Build. Load, reload and lose callbacks write to
 * Journal, so a test reads there what a screen asked for. Wait, WaitUntil and Kill move time on,
 * and Dispose puts the shared ad service back.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Services;
using Kirvane.Engine.Storage;
using Kirvane.Engine.UI;
using Kirvane.Game.Ads;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Platform;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Hud;
using Kirvane.Game.Ui.Motion;
using PlayerActor = Kirvane.Game.Player.Player;

namespace Kirvane.Game.Tests.Ui;

/// <summary>
/// A level scene's screens, built the way the level builder does but with only the parts the tests look at, a
/// player, and (when asked) the house ads behind the ad manager. Restarts are recorded instead of loading scenes.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public const float Frame = 0.02f;

    public readonly EngineLoop Loop = EngineSetup.CreateDefault();
    public readonly HeadlessHost Host;
    public readonly List<string> Journal = new();
    /// <summary>
    /// Null until LoadSceneNow in the constructor has run Build, which assigns this and the other
    /// non-nullable scene fields below.
    /// </summary>
    public ScreenManager Manager = null!;
    public GameScreen Game = null!;
    public SecondChanceScreen SecondChance = null!;
    public LoseScreen Lose = null!;
    public LoadingScreen Loading = null!;
    public PlayerActor Player = null!;
    public HouseAdService? Ads;

    /// <summary>
    /// Read by a field initializer, which runs before the constructor body, so it holds the service
    /// that was in place before the fixture sets its own.
    /// </summary>
    private readonly IAdService _previousAds = GameServices.Ads;

    public ScreensFixture(AdServiceSettings? ads = null, bool inters = true)
    {
        SavedPrefs.Install(new KeyValueStore());
        Host = new HeadlessHost(Loop, Frame);
        // The service must exist before the scene loads, because Build reads its settings whenever
        // ads are asked for.
        if (ads != null)
        {
            Ads = new HouseAdService(ads);
            Loop.AddSystem(Ads);
            GameServices.Ads = Ads;
        }

        Loop.Scenes.Register("level", _ => Build(ads != null, inters));
        Loop.Scenes.LoadSceneNow("level");
        TimerDistributor.I!.Init();
        Player.Init();
        Manager.Init();
        if (ads != null)
        {
            AdManager.I!.Init();
        }
    }

    public void Dispose()
    {
        Loop.Dispose();
        // The ad service is static and outlives the fixture, so it has to be put back for whatever
        // runs next.
        GameServices.Ads = _previousAds;
    }

    /// <summary>
    /// Rounds to whole frames, with halves going to the even count: 0.25 s is 12.5 frames and runs
    /// 12, and 0.01 s runs none.
    /// </summary>
    public void Wait(float seconds) => Host.Run((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Rounds up, so a part frame does not cut the limit short: 0.25 s allows 13 frames where Wait
    /// would run 12.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds / Frame));

    public void Kill()
    {
        // Each hit is followed by a wait longer than the invisibility period, so that the next hit
        // can count: 0.2 + 0.05 s gives 12 frames, or 0.24 s. The cap of 20 hits stops the loop if
        // the player does not die, so the method can return with the player still alive.
        for (var i = 0; i < 20 && !Player.IsDead; i++)
        {
            Player.ApplyDamage();
            Wait(Player.invisibilityDuration + 0.05f);
        }
    }

    private void Build(bool withAds, bool inters)
    {
        new SceneObject("timers").AddComponent<TimerDistributor>();
        Manager = new SceneObject("screens").AddComponent<ScreenManager>();
        new SceneObject("canvas").AddComponent<Canvas>();
        // Indexed by the enum value, with WithoutEnum as the length. Each slot gets a blank first,
        // so no type is left null when the real screens take their places below.
        var screens = new Screen?[(int)ScreenType.WithoutEnum];
        for (var t = 0; t < screens.Length; t++)
        {
            var blank = new SceneObject(((ScreenType)t).ToString()).AddComponent<BlankScreen>();
            blank.SetScreenType((ScreenType)t);
            screens[t] = blank;
        }

        Game = MakeGame();
        screens[(int)ScreenType.Game] = Game;
        SecondChance = MakeSecondChance();
        screens[(int)ScreenType.SecondChance] = SecondChance;
        Lose = MakeLose(inters);
        screens[(int)ScreenType.Lose] = Lose;
        Loading = Make<LoadingScreen>(ScreenType.Loading);
        Loading.appearanceRect = RectTransform.Create("iris", Loading.Transform);
        Loading.appearanceTime = 10f;
        Loading.levelLoader = () => Journal.Add("load level");
        screens[(int)ScreenType.Loading] = Loading;
        Manager.screens = screens;

        Player = new SceneObject("player").AddComponent<PlayerActor>();
        Player.settings.BaseAttributes = new PlayerAttributes { Health = 2, Speed = 3 };
        // Short durations keep the runs small: at 0.02 s a frame, invisibility lasts 10 frames,
        // the death animation 25 and the respawn invisibility 50.
        Player.invisibilityDuration = 0.2f;
        Player.deathAnimationDuration = 0.5f;
        Player.respawnInvisibilityDuration = 1f;
        new SceneObject("starter").AddComponent<TestStarter>();

        if (withAds)
        {
            var holder = new SceneObject("ads");
            var manager = holder.AddComponent<MediationAdManager>();
            manager.Configure(new AdsSettings
            {
                SdkKey = "test", InterstitialUnitId = "inters", RewardedUnitId = "rewarded",
                InterstitialTimeout = 0f, RewardedTimeout = 0f, IsLog = false, Service = Ads!.Settings,
            });
        }
    }

    private static T Make<T>(ScreenType type) where T : Screen, new()
    {
        var screen = RectTransform.Create(type.ToString(), null).GameObject.AddComponent<T>();
        screen.SetScreenType(type);
        return screen;
    }

    private GameScreen MakeGame()
    {
        var game = Make<GameScreen>(ScreenType.Game);
        var counter = RectTransform.Create("counter", game.Transform).GameObject.AddComponent<RectCounter>();
        counter.countText = counter.GameObject.AddComponent<Text>();
        counter.bouncingObj = RectTransform.Create("pill", counter.Transform).GameObject;
        game.counter = counter;
        game.killsStreaks = RectTransform.Create("streaks", game.Transform).GameObject.AddComponent<KillStreakSigns>();
        var damage = RectTransform.Create("damage", game.Transform).GameObject.AddComponent<GetDamageUIEffect>();
        damage.image = damage.GameObject.AddComponent<Image>();
        damage.image.Enabled = false;
        game.getDamage = damage;
        game.levelEnemiesCount = () => 5;
        return game;
    }

    private SecondChanceScreen MakeSecondChance()
    {
        var screen = Make<SecondChanceScreen>(ScreenType.SecondChance);
        screen.appearanceTime = 0.1f;
        screen.timerTime = 5f;
        var timer = RectTransform.Create("timer", screen.Transform).GameObject.AddComponent<SecondChanceTimer>();
        timer.timerText = timer.GameObject.AddComponent<Text>();
        timer.timerFill = RectTransform.Create("fill", timer.Transform).GameObject.AddComponent<Image>();
        screen.timer = timer;
        screen.chapter = RectTransform.Create("chapter", screen.Transform).GameObject.AddComponent<Text>();
        screen.continueButton = Button("continue", screen.Transform);
        screen.noThanksButton = Button("no thanks", screen.Transform);
        return screen;
    }

    private LoseScreen MakeLose(bool inters)
    {
        var screen = Make<LoseScreen>(ScreenType.Lose);
        screen.appearanceTime = 0.1f;
        screen.reviveButton = Button("revive", screen.Transform);
        screen.loseProgressButton = Button("lose progress", screen.Transform);
        screen.sceneReloader = () => Journal.Add("reload level");
        screen.chapterReloader = () => Journal.Add("reload chapter");
        // The answer is fixed when the fixture is constructed; a test that needs the other one
        // passes a different inters value or replaces this delegate.
        screen.canShowInters = () => inters;
        screen.loseReporter = () => Journal.Add("report lose");
        return screen;
    }

    public static UniversalButton Button(string name, Transform parent)
    {
        var rect = RectTransform.Create(name, parent);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        var universal = rect.GameObject.AddComponent<UniversalButton>();
        universal.button = button;
        return universal;
    }
}
