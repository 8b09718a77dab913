/*
 * Feeds pointer and key input to a FloatingJoystick in a headless engine loop and checks which
 * events it raises, in which order, and that the first touch starts the level. The constructor
 * builds a scene with timers, eleven screens and a canvas, then subscribes handlers that write
 * joystick events as text into _events. Pointer feeds an input frame and ticks the loop, and the
 * tests compare the recorded list with the expected one. Input state and level progress are
 * static, so they are reset around each test to keep one from leaking into the next.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.UI;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Ui;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class FloatingJoystickTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;
    private readonly List<string> _events = new();
    private FloatingJoystick _joystick = null!;
    private GameScreenStandIn _game = null!;

    /// <summary>
    /// Loading the scene runs the registered callback, which fills _joystick and _game. The
    /// handlers can therefore be attached only after LoadSceneNow; before it _joystick is still
    /// null.
    /// </summary>
    public FloatingJoystickTests()
    {
        InputState.Reset();
        Kirvane.Game.Platform.SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        _host = new HeadlessHost(_loop, Frame);
        _loop.Scenes.Register("Tutorial_1", _ =>
        {
            new SceneObject("timers").AddComponent<TimerDistributor>();
            new SceneObject("starter").AddComponent<TestStarter>();
            var manager = new SceneObject("screens").AddComponent<ScreenManager>();
            _game = new SceneObject("game").AddComponent<GameScreenStandIn>();
            _game.SetScreenType(ScreenType.Game);
            var others = new Screen[11];
            for (var i = 0; i < 11; i++)
            {
                // Slot i must hold the screen of type i, so _game goes in at the index of
                // ScreenType.Game and each other slot gets a screen that no test looks at.
                others[i] = i == (int)ScreenType.Game ? _game : new SceneObject("s" + i).AddComponent<GameScreenStandIn>();
                others[i].SetScreenType((ScreenType)i);
            }

            manager.screens = others;
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var area = RectTransform.Create("area", canvas.Transform).Stretch();
            area.GameObject.AddComponent<Image>().Color = new Kirvane.Engine.Rendering.Color(0, 0, 0, 0);
            var bg = RectTransform.Create("bg", area.Transform, new Vector2(300, 300));
            bg.GameObject.AddComponent<Image>();
            _joystick = area.GameObject.AddComponent<FloatingJoystick>();
            _joystick.Background = bg;
        });
        _loop.Scenes.LoadSceneNow("Tutorial_1");
        TimerDistributor.I!.Init();
        // Angles and heights are rounded to whole numbers in the text, so small float errors do
        // not break the exact list comparisons.
        _joystick.OnSwipe += a => _events.Add($"swipe {a:0}");
        _joystick.OnReleaseSwipe += a => _events.Add($"release swipe {a:0}");
        _joystick.OnReleaseSwipeWithStartEnd += (a, s, e) => _events.Add($"release swipe {a:0} from {s.Y:0} to {e.Y:0}");
        _joystick.OnRelease += () => _events.Add("release");
        _host.Run(1);
    }

    public void Dispose()
    {
        InputState.Reset();
        _loop.Dispose();
        Kirvane.Game.Campaign.Progress.LevelChanger.ResetStatics();
    }

    private sealed class GameScreenStandIn : Screen
    {
        public int Loads;

        public override void Init()
        {
        }

        /// <summary>
        /// Counts activations, which lets a test tell a level started once from one started again
        /// by a second touch.
        /// </summary>
        protected override void OnActivate() => Loads++;
    }

    /// <summary>
    /// Each tick gets its own freshly fed frame, so a pointer held for n frames is held for n/60 s
    /// of game time.
    /// </summary>
    private void Pointer(Vector2 at, bool held, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            InputState.Feed(new InputFrame { PointerPosition = at, PointerHeld = held, PointerInside = true });
            _loop.Tick(Frame);
        }
    }

    /// <summary>
    /// Drags are given as multiples of the measured radius, so the tests hold whatever size the
    /// canvas gives the background: 2 radii is a clear swipe, 0.1 is none.
    /// </summary>
    private float Radius => _joystick.BackgroundRadiusPixels;

    [Fact]
    public void AQuickFlickUpReportsTheSwipeThenTheReleaseSwipesThenTheRelease()
    {
        var start = new Vector2(270, 400);
        Pointer(start, held: true);
        Assert.True(Radius > 1f);
        // The deflection lasts 3 frames, about 0.05 s, against 60 frames in the held case below.
        // That is short enough for the release itself to report its swipes.
        Pointer(start + new Vector2(0, Radius * 2f), held: true, frames: 3);
        Pointer(start + new Vector2(0, Radius * 2f), held: false);

        // Straight up is 270 in the swipe convention and right is 180. The last swipe event also
        // carries the press and release positions, hence the two heights in its text.
        var end = start.Y + Radius * 2f;
        Assert.Equal(new[] { "swipe 270", "release swipe 270", $"release swipe 270 from {start.Y:0} to {end:0}", "release" }, _events);
    }

    [Fact]
    public void AHeldDeflectionSwipesOnceFromThePeriodicCheckAndNotAgainAtTheRelease()
    {
        var start = new Vector2(270, 400);
        Pointer(start, held: true);
        Pointer(start + new Vector2(Radius * 2f, 0), held: true, frames: 60);
        Pointer(start + new Vector2(Radius * 2f, 0), held: false);
        // After a full second of deflection the swipe has already been reported, so lifting the
        // pointer adds the plain release and no release swipe.
        Assert.Equal(new[] { "swipe 180", "release" }, _events);
    }

    [Fact]
    public void AShortFlickGivesOnlyTheReleaseAndTheFirstTouchStartsTheLevelOnce()
    {
        // This scene is a campaign level with its counters: the first touch reports the level start, once.
        var provider = new Kirvane.Engine.Services.MemoryAnalyticsProvider();
        Kirvane.Game.Platform.GameServices.Analytics = provider;
        new SceneObject("analytics").AddComponent<Kirvane.Game.Analytics.ProviderAnalyticsManager>().config =
            new Kirvane.Game.Analytics.AnalyticsConfig { isEnabled = true };
        var data = new SceneObject("data").AddComponent<Kirvane.Game.Campaign.Progress.DataDistributor>();
        data.campaignData = Kirvane.Game.Tests.Campaign.CampaignFixture.Small();
        data.Init();
        Kirvane.Game.Campaign.Progress.LevelChanger.Init();
        Kirvane.Game.Campaign.LevelStartReport.Attach(_joystick);
        // Taken after the setup and before the first press, so the final check measures only what
        // the touches add.
        var levels = data.AnalyticsDataContainer!.LevelCount.Value;

        var start = new Vector2(270, 400);
        Pointer(start, held: true);
        Pointer(start + new Vector2(-Radius * 0.1f, 0), held: true);
        Pointer(start, held: false);
        // The second press is what proves the "once": it gives a second release, but no second
        // screen activation, level_start event or level count.
        Pointer(start, held: true);
        Pointer(start, held: false);
        Assert.Equal(new[] { "release", "release" }, _events);
        Assert.Equal(1, _game.Loads);
        Assert.False(_joystick.firstTouch);
        Assert.Single(provider.Events, e => e.Item1 == "level_start");
        Assert.Equal(levels + 1, data.AnalyticsDataContainer.LevelCount.Value);
    }

    [Fact]
    public void WalkingByTheKeysStartsTheLevelAsTheFirstTouchDoes()
    {
        var player = new SceneObject("player").AddComponent<Kirvane.Game.Player.Player>();
        player.controller = player.GameObject.AddComponent<Kirvane.Engine.Physics.CharacterController>();
        var movement = new SceneObject("movement").AddComponent<Kirvane.Game.Player.TestPlayerController>();
        movement.joystick = _joystick;
        movement.speed = 3f;

        // Standing still with no key held is not a touch.
        movement.Tick(Frame);
        // firstTouch starts as true and turns false once the level has been started, so true here
        // means that nothing has counted as a touch yet.
        Assert.True(_joystick.firstTouch);

        var walk = new InputFrame();
        walk.SetKey(Key.W, true);
        InputState.Feed(walk);
        // The controller is ticked by hand and the key stays held across both ticks. The second
        // tick must not start the level again, so Loads stays at 1.
        movement.Tick(Frame);
        movement.Tick(Frame);
        Assert.False(_joystick.firstTouch);
        Assert.Equal(1, _game.Loads);
        Assert.True(player.Transform.Position.Z > 0f);
    }
}
