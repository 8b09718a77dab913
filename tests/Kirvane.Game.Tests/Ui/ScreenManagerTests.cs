using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Ui;
using Xunit;

namespace Kirvane.Game.Tests.Ui;

public sealed class ScreenManagerTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _loop.Dispose();

    private sealed class RecordingScreen : Screen
    {
        public List<string>? Journal;
        public int Activations;

        /// <summary>
        /// Notes whether the object was already visible when Init ran, which lets a test check the
        /// order in which the manager does both.
        /// </summary>
        public override void Init() => Journal?.Add($"{GetScreenType}.Init active={GameObject.ActiveSelf}");

        protected override void OnActivate()
        {
            Activations++;
            Journal?.Add($"{GetScreenType}.OnActivate");
        }
    }

    private sealed class SpecialScreen : Screen
    {
        public override void Init()
        {
        }
    }

    // Never in the manager's array itself; only its subclass is, so a request for it must not take the subclass.
    private class BaseScreen : Screen
    {
        public override void Init()
        {
        }
    }

    private sealed class DerivedScreen : BaseScreen
    {
    }

    /// <summary>
    /// Takes the place of the loading screen and opens the level by loading the main menu above
    /// itself, so the loading screen stays active beneath it.
    /// </summary>
    private sealed class LoadingStandIn : Screen, ILevelOpener
    {
        public ScreenManager? Manager;

        public override void Init()
        {
        }

        public void OpenLevel() => Manager!.LoadScreen(ScreenType.MainMenu, ScreenLoadType.AboveOther);
    }

    /// <summary>
    /// Builds a manager with its screens array filled but does not call Init, so tests can load
    /// screens from a known, hidden state. With the opener, the Loading entry of ByType stays null,
    /// because that screen is no RecordingScreen.
    /// </summary>
    private (ScreenManager Manager, RecordingScreen[] ByType) Build(bool withLoadingOpener = false)
    {
        var root = new SceneObject("screens");
        var manager = root.AddComponent<ScreenManager>();
        var list = new List<Screen>();
        var byType = new RecordingScreen[11];
        for (var t = 0; t <= 10; t++)
        {
            var o = new SceneObject(((ScreenType)t).ToString());
            o.Transform.SetParent(root.Transform);
            // Typed screens start hidden, so "active=True" in the journal can only come from the
            // manager showing them before Init.
            o.SetActive(false);
            if (withLoadingOpener && t == (int)ScreenType.Loading)
            {
                var l = o.AddComponent<LoadingStandIn>();
                l.SetScreenType(ScreenType.Loading);
                l.Manager = manager;
                list.Add(l);
                continue;
            }

            var s = o.AddComponent<RecordingScreen>();
            s.SetScreenType((ScreenType)t);
            s.Journal = _journal;
            byType[t] = s;
            list.Add(s);
        }

        // The two class-based screens come last, so tests reach them as screens[^2] and
        // screens[^1]; putting them earlier would shift the typed screens away from their indices.
        var special = new SceneObject("special").AddComponent<SpecialScreen>();
        list.Add(special);
        list.Add(new SceneObject("derived").AddComponent<DerivedScreen>());
        manager.screens = list.ToArray();
        return (manager, byType);
    }

    [Fact]
    public void InitShowsEveryScreenBeforeItsInitWithoutActivationThenLoadsTheLoadingScreenAndOpensTheLevel()
    {
        var (m, s) = Build(withLoadingOpener: true);
        m.Init();
        Assert.Contains("Game.Init active=True", _journal);
        // Init makes screens visible without activating them; the one activation allowed is that
        // of the main menu, caused by the opener.
        Assert.DoesNotContain(_journal, j => j.EndsWith("OnActivate", StringComparison.Ordinal) && j != "MainMenu.OnActivate");
        Assert.True(m.screens[(int)ScreenType.Loading]!.isScreenActive);
        Assert.True(s[(int)ScreenType.MainMenu].isScreenActive);
        Assert.False(s[(int)ScreenType.Game].GameObject.ActiveSelf);
    }

    [Fact]
    public void RepeatedLoadsReplayActivationAndAboveOtherLeavesTheRestAlone()
    {
        var (m, s) = Build();
        m.LoadScreen(ScreenType.Game);
        m.LoadScreen(ScreenType.Game);
        m.LoadScreen(ScreenType.Game, ScreenLoadType.AboveOther);
        // Loading a screen that is already active runs its activation again, whichever load type
        // is used, so three loads count as three.
        Assert.Equal(3, s[(int)ScreenType.Game].Activations);

        m.LoadScreen(ScreenType.SecondChance, ScreenLoadType.AboveOther);
        // With None, as with AboveOther, the screens already open stay open; the load without a
        // type further down closes them.
        m.LoadScreen(ScreenType.Lose, ScreenLoadType.None);
        Assert.True(s[(int)ScreenType.Game].isScreenActive);
        Assert.True(s[(int)ScreenType.SecondChance].isScreenActive);
        Assert.True(s[(int)ScreenType.Lose].isScreenActive);

        m.LoadScreen(ScreenType.Game);
        Assert.False(s[(int)ScreenType.SecondChance].GameObject.ActiveSelf);
        Assert.False(s[(int)ScreenType.Lose].GameObject.ActiveSelf);
    }

    [Fact]
    public void ALockedScreenKeepsItsVisibilityUntilUnloadScreensClearsTheLock()
    {
        var (m, s) = Build();
        var money = s[(int)ScreenType.Money];
        // The second argument keeps the activation callback from running, which is why Activations
        // is still 0 at the end.
        money.SetActive(true, false);
        money.ScreenLock = true;
        var shop = s[(int)ScreenType.Shop];
        // The shop is locked while hidden, the money screen while visible, so the test covers both
        // directions: loading the game does not hide one and loading the shop does not show the
        // other.
        shop.ScreenLock = true;

        m.LoadScreen(ScreenType.Game);
        m.LoadScreen(ScreenType.Shop);
        Assert.True(money.GameObject.ActiveSelf);
        Assert.False(shop.GameObject.ActiveSelf);

        // Unloading clears the lock and hides the screen in the same call, so a lock does not
        // outlast it.
        m.UnloadScreens();
        Assert.False(money.ScreenLock);
        Assert.False(money.GameObject.ActiveSelf);
        Assert.Equal(0, money.Activations);
    }

    [Fact]
    public void ClassRequestsMatchExactClassAndFallBackToAFreshInactiveScreenWithAWarningEachTime()
    {
        var (m, _) = Build();
        var warnings = new List<string>();
        void OnLog(LogLevel l, string msg)
        {
            if (l == LogLevel.Warning)
            {
                warnings.Add(msg);
            }
        }

        // Log.Written is static and outlives the test, so the handler is removed in the finally
        // block even if an assertion fails.
        Log.Written += OnLog;
        try
        {
            var special = m.LoadScreen<SpecialScreen>(ScreenLoadType.AboveOther);
            Assert.Same(m.screens[^2], special);
            Assert.True(special.GameObject.ActiveSelf);
            var derived = m.screens[^1]!;
            Assert.Same(derived, m.GetScreen<DerivedScreen>());

            // The array holds a subclass but no exact BaseScreen, so both requests miss. Each
            // makes a new inactive screen under the manager, named after the full class name, and
            // logs one warning; even the unload request creates one.
            var a = m.GetScreen<BaseScreen>();
            var b = m.UnloadScreen<BaseScreen>();
            Assert.NotSame(derived, a);
            Assert.NotSame(derived, b);
            Assert.Equal(typeof(BaseScreen), a.GetType());
            Assert.NotSame(a, b);
            Assert.False(a.GameObject.ActiveSelf);
            Assert.Same(m.Transform, a.Transform.Parent);
            Assert.Equal(typeof(BaseScreen).FullName, a.Name);
            Assert.Equal(2, warnings.Count);
            Assert.Equal($"There are no {typeof(BaseScreen).FullName} in ScreenManager created new !", warnings[0]);
            // The new screen is not added to the array, which is why the second request could not
            // find it and made another.
            Assert.DoesNotContain(a, m.screens);
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }
}
