/*
 * Checks what pausing does to a running game: what stands still, how keys and gamepad work the
 * menu, how a settings change is applied and saved, and how a full-screen ad holds game time. The
 * tests start the game in a StartupFixture, load InitialScene and step frames through the host,
 * while the Press helpers feed input frames. InputState, UserSettings.Current and GameServices.Ads
 * are static and outlive a fixture, so the tests reset or restore what they touch.
 */
using System.Numerics;
using Kirvane.Automation;
using Kirvane.Content.Tests.Startup;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Services;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Platform;
using Kirvane.Game.Ui.Desktop;
using Xunit;

namespace Kirvane.Content.Tests.Screens;

public sealed class PauseMenuTests
{
    [Fact]
    public void TenSecondsPausedInAFightMoveNothing()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        Autopilot.Install(f.Loop);
        f.Loop.Scenes.LoadSceneNow("InitialScene");
        Assert.True(f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Tutorial_1", 600));
        f.Host.Run(420); // the pilot walks in and the enemies come

        // The lists are filled once, before the pause, so the snapshots compare the same objects
        // in the same order.
        var enemies = new List<Enemy>();
        f.Loop.Scenes.FindObjectsOfType(enemies);
        var bodies = new List<Rigidbody>();
        f.Loop.Scenes.FindObjectsOfType(bodies);
        // Without an enemy the snapshots would agree without proving much about a fight.
        Assert.NotEmpty(enemies);
        var fired = 0;
        // The timer and the tween below are started one frame before the pause, so both are under
        // way and unfinished when it begins: 0.2 s and 1 s against about 0.017 s.
        var timer = TimerDistributor.I!.GenerateTimer(0.2f, () => fired++).Run();
        var marker = new SceneObject("Tweened marker");
        Tweening.To(() => marker.Transform.Position, p => marker.Transform.Position = p, new Vector3(10f, 0f, 0f), 1f);
        f.Host.Run(1);

        var menus = DesktopMenus.Current!;
        menus.Pause();
        var before = Snapshot(enemies, bodies, marker);
        // These values are read after Pause and before any further frame, so even one frame of
        // progress during the pause shows up as a difference.
        var remaining = timer.RemainingTime;
        var gameTime = Time.TimeSinceStart;
        var realTime = Time.UnscaledTime;
        f.Host.Run(600); // ten seconds of frames

        Assert.Equal(DesktopMenuState.Pause, menus.State);
        Assert.True(menus.Views?.Pause?.ActiveSelf);
        Assert.Equal(before, Snapshot(enemies, bodies, marker));
        Assert.Equal(0, fired);
        Assert.Equal(remaining, timer.RemainingTime);
        Assert.Equal(gameTime, Time.TimeSinceStart);
        // The unscaled clock must stand still as well, so a pause that merely set the time scale
        // to zero would not pass.
        Assert.Equal(realTime, Time.UnscaledTime);

        menus.Resume();
        f.Host.Run(240); // long enough even under an automatic slow motion
        // Exactly one: the timer goes on after the pause and does not repeat within the 240
        // frames.
        Assert.Equal(1, fired);
        // The marker's tween also resumes, so the snapshot changes even if no enemy has moved.
        Assert.NotEqual(before, Snapshot(enemies, bodies, marker));
        InputState.Reset();
    }

    [Fact]
    public void EscapePausesAndResumesAndOpensTheSettingsInBetween()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        f.Loop.Scenes.LoadSceneNow("InitialScene");
        Assert.True(f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Tutorial_1", 600));
        var menus = DesktopMenus.Current!;

        Press(f, Key.Escape);
        Assert.Equal(DesktopMenuState.Pause, menus.State);
        Assert.True(f.Loop.Paused);

        menus.OpenSettings();
        f.Host.Run(1);
        Assert.True(menus.Views?.Settings?.ActiveSelf);
        // Escape goes back one level at a time: from the settings to the pause menu, and from
        // there to the game, which releases the loop.
        Press(f, Key.Escape);
        Assert.Equal(DesktopMenuState.Pause, menus.State);
        Press(f, Key.Escape);
        Assert.Equal(DesktopMenuState.None, menus.State);
        Assert.False(f.Loop.Paused);
        InputState.Reset();
    }

    [Fact]
    public void AGamepadPausesWithStartAndWorksTheMenuWithTheDpadAndA()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        f.Loop.Scenes.LoadSceneNow("InitialScene");
        Assert.True(f.Host.RunUntil(() => f.Loop.Scenes.Active.Name == "Tutorial_1", 600));
        var menus = DesktopMenus.Current!;

        Press(f, GamepadButton.Start);
        Assert.Equal(DesktopMenuState.Pause, menus.State);
        // Two presses are needed to reach index 1: the first lands on the top button, the second
        // on the settings.
        Press(f, GamepadButton.DpadDown);
        Press(f, GamepadButton.DpadDown);
        Assert.True(menus.Views!.PauseButtons[1].IsSelected); // settings
        Press(f, GamepadButton.A);
        Assert.Equal(DesktopMenuState.Settings, menus.State);
        // Start leads from the settings back to the pause menu, where a single press down is
        // enough to reach the resume button.
        Press(f, GamepadButton.Start);
        Press(f, GamepadButton.DpadDown);
        Press(f, GamepadButton.A); // resume
        Assert.Equal(DesktopMenuState.None, menus.State);
        Assert.False(f.Loop.Paused);
        InputState.Reset();
    }

    [Fact]
    public void ASettingsChangeIsAppliedAndWrittenAtOnceAndAKeyIsRebound()
    {
        InputState.Reset();
        var kept = UserSettings.Current;
        // Starts from default settings, so the expected values do not depend on what an earlier
        // test left in Current.
        UserSettings.Current = new UserSettings();
        try
        {
            using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
            f.Loop.Scenes.LoadSceneNow("InitialScene");
            f.Host.Run(5);
            var menus = DesktopMenus.Current!;
            menus.Pause();
            menus.OpenSettings();

            menus.Change(SettingId.MusicVolume, -1);
            // The second argument is a step direction, but a switch just flips: +1 turns the cut
            // flash, on by default, off.
            menus.Change(SettingId.CutFlash, 1);
            menus.Change(SettingId.KeyUp, 1);
            Press(f, Key.I);

            Assert.Equal(0.6f, Kirvane.Engine.Audio.Audio.Mixer.MusicVolume, 3);
            Assert.Equal(Key.I, InputState.Bindings.Up);
            // Read back from disk although nothing here asks for a save, which shows that Change
            // writes the file itself.
            var saved = UserSettings.Load(UserSettings.DefaultPath);
            Assert.Equal(0.6f, saved.MusicVolume, 3);
            // The fallback is true, so false can only come from a stored value.
            Assert.False(saved.GetSwitch("feel.cut_flash", true));
            Assert.Equal(Key.I, saved.Keys.Up);
        }
        finally
        {
            // Mixer volume and key bindings were changed too, so the kept settings are applied
            // again and not just put back in Current.
            UserSettings.Current = kept;
            kept.Apply();
            InputState.Reset();
        }
    }

    [Fact]
    public void AFullScreenAdHoldsGameTimeAndEscapeIsTheAds()
    {
        InputState.Reset();
        var kept = GameServices.Ads;
        try
        {
            using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
            // The ad lasts 5 s and the test spends little more than 1 s in it, so it is still
            // running when Escape is pressed and ends only through Close.
            var service = new HouseAdService(new AdServiceSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0.05f, AdDurationSeconds = 5f, CloseButtonDelaySeconds = 0.5f });
            f.Loop.AddSystem(service);
            // Set before the scene is loaded, so code that looks up the ad service during startup
            // finds this one.
            GameServices.Ads = service;
            f.Loop.Scenes.LoadSceneNow("InitialScene");
            f.Host.Run(5);
            service.Initialize("key");
            f.Host.Run(5);
            service.Load(AdFormat.Interstitial, "unit");
            f.Host.Run(10);
            service.Show(AdFormat.Interstitial, "unit");
            f.Host.Run(2);

            var menus = DesktopMenus.Current!;
            // Read two frames after Show, when the hold is expected to be in place; the 60 frames
            // that follow must add nothing.
            var gameTime = Time.TimeSinceStart;
            f.Host.Run(60);
            Assert.True(f.Loop.GameTimeHeld);
            Assert.Equal(gameTime, Time.TimeSinceStart);
            Press(f, Key.Escape);
            // While the ad is up, Escape must not open the pause menu behind it.
            Assert.Equal(DesktopMenuState.None, menus.State);

            service.Close();
            f.Host.Run(2);
            Assert.False(f.Loop.GameTimeHeld);
            Assert.True(Time.TimeSinceStart > gameTime);
        }
        finally
        {
            GameServices.Ads = kept;
            InputState.Reset();
        }
    }

    /// <summary>
    /// A press takes two frames, one with the button down and one with it released, so that
    /// pressing the same button twice counts as two presses. The release frame still reports the
    /// gamepad as connected, so letting go does not look like unplugging it.
    /// </summary>
    private static void Press(StartupFixture f, GamepadButton button)
    {
        var down = new InputFrame { GamepadConnected = true };
        down.SetButton(button, true);
        InputState.Feed(down);
        f.Host.Run(1);
        InputState.Feed(new InputFrame { GamepadConnected = true });
        f.Host.Run(1);
    }

    private static void Press(StartupFixture f, Key key)
    {
        // The default frame holds no keys and no gamepad, so only the given key is down.
        var down = default(InputFrame);
        down.SetKey(key, true);
        InputState.Feed(down);
        f.Host.Run(1);
        InputState.Feed(default);
        f.Host.Run(1);
    }

    /// <summary>
    /// Writes positions, rotations and enemy states into one string, so a single comparison covers
    /// them all. An enemy that changes state without moving is noticed too. Destroyed objects are
    /// skipped, so one that disappears between two snapshots also makes them differ.
    /// </summary>
    private static string Snapshot(List<Enemy> enemies, List<Rigidbody> bodies, SceneObject marker)
    {
        var b = new System.Text.StringBuilder();
        foreach (var e in enemies)
        {
            if (!e.IsDestroyed)
            {
                b.Append(e.Transform.Position).Append(e.Transform.Rotation).Append(e.State).Append(';');
            }
        }

        foreach (var r in bodies)
        {
            if (!r.IsDestroyed)
            {
                b.Append(r.Transform.Position).Append(';');
            }
        }

        return b.Append(marker.Transform.Position).ToString();
    }
}
