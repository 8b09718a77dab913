using System.Globalization;
using System.Text;
using Kirvane.Engine.Audio;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Services;
using Kirvane.Engine.UI;
using Kirvane.Game.Frame;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Ui.Desktop;

/// <summary>
/// The desktop player's menus. Esc (or the gamepad's Start) pauses and steps back; the window losing focus
/// pauses; a full-screen advertisement holds game time while it shows. While paused the engine loop runs only
/// input and drawing, so no enemy, timer, tween or animation moves. The settings screen writes the player's
/// settings file on every change. F1 opens the debug screen beside the running game. The d-pad (or the arrow
/// keys) moves between the open panel's buttons and A (or Enter) presses the chosen one. Runs as an engine
/// system in the input phase, which is the one phase a paused frame still runs.
/// </summary>
public sealed class DesktopMenus : IEngineSystem
{
    private const float InfoInterval = 0.25f;
    private readonly EngineLoop _loop;
    private readonly StringBuilder _info = new();
    private DesktopMenuViews? _views;
    private bool _wasFocused = true;
    private int _selected = -1;
    private SettingId? _capturing;
    private float _infoAge = InfoInterval;

    public DesktopMenus(EngineLoop loop)
    {
        _loop = loop;
        Current = this;
    }

    public static DesktopMenus? Current { get; private set; }

    /// <summary>Builds the menu objects once a scene is live (the content supplies it).</summary>
    public Func<DesktopMenus, DesktopMenuViews?>? BuildViews { get; set; }

    public DesktopMenuState State { get; private set; }

    public bool DebugOpen { get; private set; }

    /// <summary>F1 opens the debug screen (off in unattended runs unless asked for).</summary>
    public bool DebugAllowed { get; set; } = true;

    /// <summary>Losing window focus pauses.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The debug screen's jump target: stage and level index in the campaign.</summary>
    public int JumpStage { get; set; }

    public int JumpLevel { get; set; }

    public DesktopMenuViews? Views => _views;

    private string? _openLater;
    private long _openAtFrame;

    /// <summary>Opens "pause", "settings" or "debug" once the engine reaches that frame (screenshots of the menus).</summary>
    public void OpenLater(string? menu, long frame)
    {
        _openLater = menu;
        _openAtFrame = frame;
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        if (_views == null && BuildViews != null && _loop.Scenes.Active != null)
        {
            _views = BuildViews(this);
            BuildViews = null;
            Show();
        }

        if (_openLater != null && _views != null && Kirvane.Engine.Timing.Time.FrameCount >= _openAtFrame)
        {
            var menu = _openLater;
            _openLater = null;
            if (menu == "debug")
            {
                DebugOpen = true;
                Show();
            }
            else
            {
                Pause();
                if (menu == "settings")
                {
                    OpenSettings();
                }
            }
        }

        var adShowing = GameServices.Ads is HouseAdService { Current: not null };
        _loop.GameTimeHeld = adShowing;
        Audio.Mixer.EffectsPaused = State != DesktopMenuState.None || adShowing;

        var focused = _loop.ApplicationFocused;
        if (_wasFocused && !focused && PauseOnFocusLoss && State == DesktopMenuState.None && !adShowing)
        {
            Pause();
        }

        _wasFocused = focused;
        if (_capturing is { } id)
        {
            Capture(id);
            return;
        }

        if (!adShowing && (InputState.GetKeyDown(Key.Escape) || InputState.GetButtonDown(GamepadButton.Start)))
        {
            Back();
        }
        else if (InputState.GetKeyDown(Key.F1) && DebugAllowed)
        {
            DebugOpen = !DebugOpen;
            _infoAge = InfoInterval;
            Show();
        }

        Navigate();
        if (DebugOpen)
        {
            RefreshInfo();
        }
    }

    /// <summary>Esc: closes the settings, resumes from the pause menu, or pauses.</summary>
    public void Back()
    {
        switch (State)
        {
            case DesktopMenuState.Settings:
                State = DesktopMenuState.Pause;
                Show();
                break;
            case DesktopMenuState.Pause:
                Resume();
                break;
            default:
                Pause();
                break;
        }
    }

    public void Pause()
    {
        State = DesktopMenuState.Pause;
        _loop.Paused = true;
        Show();
    }

    public void Resume()
    {
        State = DesktopMenuState.None;
        _capturing = null;
        _loop.Paused = false;
        Show();
    }

    public void OpenSettings()
    {
        State = DesktopMenuState.Settings;
        Show();
    }

    /// <summary>Leaves the level for the first scene, which opens the main menu.</summary>
    public void ToMainMenu()
    {
        Resume();
        Kirvane.Game.Campaign.Progress.LevelChanger.LoadInitialScene();
    }

    public void Quit()
    {
        Resume();
        _loop.RequestQuit();
    }

    /// <summary>Changes one setting by a step (volumes) or over to its next value, applies and saves it.</summary>
    public void Change(SettingId id, int direction)
    {
        var s = UserSettings.Current;
        switch (id)
        {
            case SettingId.MasterVolume: s.MasterVolume = Step(s.MasterVolume, direction); break;
            case SettingId.EffectsVolume: s.EffectsVolume = Step(s.EffectsVolume, direction); break;
            case SettingId.MusicVolume: s.MusicVolume = Step(s.MusicVolume, direction); break;
            case SettingId.Fullscreen: s.Fullscreen = !s.Fullscreen; break;
            case SettingId.VSync: s.VSync = !s.VSync; break;
            case SettingId.Multisampling: s.Multisampling = !s.Multisampling; break;
            case SettingId.HitStop: s.SetSwitch(FeelOptions.HitStopKey, !FeelOptions.HitStop); break;
            case SettingId.CameraKick: s.SetSwitch(FeelOptions.CameraKickKey, !FeelOptions.CameraKick); break;
            case SettingId.CutFlash: s.SetSwitch(FeelOptions.CutFlashKey, !FeelOptions.CutFlash); break;
            default:
                _capturing = id;
                RefreshRows();
                return;
        }

        s.Apply();
        s.Save(UserSettings.DefaultPath);
        RefreshRows();
    }

    /// <summary>Shows the panels of the current state.</summary>
    public void Show()
    {
        if (_views == null)
        {
            return;
        }

        _views.Pause?.SetActive(State == DesktopMenuState.Pause);
        _views.Settings?.SetActive(State == DesktopMenuState.Settings);
        _views.Debug?.SetActive(DebugOpen && State == DesktopMenuState.None);
        Select(-1);
        RefreshRows();
    }

    /// <summary>The text a row shows for its current value.</summary>
    public static string ValueText(SettingId id)
    {
        var s = UserSettings.Current;
        return id switch
        {
            SettingId.MasterVolume => Percent(s.MasterVolume),
            SettingId.EffectsVolume => Percent(s.EffectsVolume),
            SettingId.MusicVolume => Percent(s.MusicVolume),
            SettingId.Fullscreen => OnOff(s.Fullscreen),
            SettingId.VSync => OnOff(s.VSync),
            SettingId.Multisampling => OnOff(s.Multisampling) + " (restart)",
            SettingId.KeyUp => s.Keys.Up.ToString(),
            SettingId.KeyDown => s.Keys.Down.ToString(),
            SettingId.KeyLeft => s.Keys.Left.ToString(),
            SettingId.KeyRight => s.Keys.Right.ToString(),
            SettingId.KeySpecial => s.Keys.Special.ToString(),
            SettingId.HitStop => OnOff(FeelOptions.HitStop),
            SettingId.CameraKick => OnOff(FeelOptions.CameraKick),
            _ => OnOff(FeelOptions.CutFlash),
        };
    }

    private void RefreshRows()
    {
        if (_views == null)
        {
            return;
        }

        foreach (var row in _views.Rows)
        {
            row.Value.Content = _capturing == row.Id ? "press a key" : ValueText(row.Id);
        }
    }

    /// <summary>The next key pressed becomes the binding; Esc keeps the old one.</summary>
    private void Capture(SettingId id)
    {
        if (InputState.GetKeyDown(Key.Escape))
        {
            _capturing = null;
            RefreshRows();
            return;
        }

        for (var k = Key.W; k <= Key.F5; k++)
        {
            if (k is Key.Escape or Key.F1 or Key.F3 or Key.F11 || !InputState.GetKeyDown(k))
            {
                continue;
            }

            var s = UserSettings.Current;
            var keys = s.Keys;
            switch (id)
            {
                case SettingId.KeyUp: keys.Up = k; break;
                case SettingId.KeyDown: keys.Down = k; break;
                case SettingId.KeyLeft: keys.Left = k; break;
                case SettingId.KeyRight: keys.Right = k; break;
                default: keys.Special = k; break;
            }

            s.Keys = keys;
            _capturing = null;
            s.Apply();
            s.Save(UserSettings.DefaultPath);
            RefreshRows();
            return;
        }
    }

    private List<Button>? OpenButtons() => _views == null ? null : State switch
    {
        DesktopMenuState.Pause => _views.PauseButtons,
        DesktopMenuState.Settings => _views.SettingsButtons,
        _ => DebugOpen ? _views.DebugButtons : GameScreenButtons(),
    };

    private readonly List<Button> _screenButtons = new();
    private readonly List<Button> _found = new();

    /// <summary>
    /// The usable buttons of the level's showing screens (main menu, second chance, lose, win), for the d-pad;
    /// gathered again only when a d-pad key goes down, so nothing is searched in an ordinary frame.
    /// </summary>
    private List<Button>? GameScreenButtons()
    {
        var dpad = InputState.GetButtonDown(GamepadButton.DpadUp) || InputState.GetButtonDown(GamepadButton.DpadDown)
            || InputState.GetButtonDown(GamepadButton.DpadLeft) || InputState.GetButtonDown(GamepadButton.DpadRight);
        if (!dpad)
        {
            for (var i = 0; i < _screenButtons.Count; i++)
            {
                if (!_screenButtons[i].IsActiveAndEnabled)
                {
                    // The screen closed or the scene changed: forget the list until the next d-pad press.
                    Deselect(_screenButtons);
                    _screenButtons.Clear();
                    _selected = -1;
                    break;
                }
            }

            return _screenButtons.Count > 0 ? _screenButtons : null;
        }

        var selected = _selected >= 0 && _selected < _screenButtons.Count ? _screenButtons[_selected] : null;
        _screenButtons.Clear();
        var screens = ScreenManager.I;
        if (screens != null)
        {
            foreach (var screen in screens.screens)
            {
                if (!Component.Exists(screen) || !screen!.GameObject.ActiveInHierarchy || screen.GetScreenType == ScreenType.Game)
                {
                    continue;
                }

                _found.Clear();
                screen.GameObject.GetComponentsInChildren(_found);
                foreach (var b in _found)
                {
                    if (b.IsActiveAndEnabled && b.IsInteractable())
                    {
                        _screenButtons.Add(b);
                    }
                }
            }
        }

        _found.Clear();
        _selected = selected != null ? _screenButtons.IndexOf(selected) : -1;
        return _screenButtons.Count > 0 ? _screenButtons : null;
    }

    private void Navigate()
    {
        var buttons = OpenButtons();
        if (buttons == null || buttons.Count == 0)
        {
            return;
        }

        var keysNavigate = State != DesktopMenuState.None;
        var down = InputState.GetButtonDown(GamepadButton.DpadDown) || InputState.GetButtonDown(GamepadButton.DpadRight)
            || (keysNavigate && (InputState.GetKeyDown(Key.Down) || InputState.GetKeyDown(Key.Tab)));
        var up = InputState.GetButtonDown(GamepadButton.DpadUp) || InputState.GetButtonDown(GamepadButton.DpadLeft)
            || (keysNavigate && InputState.GetKeyDown(Key.Up));
        if (down || up)
        {
            var n = buttons.Count;
            Select(_selected < 0 ? (down ? 0 : n - 1) : (_selected + (down ? 1 : n - 1)) % n);
        }

        var press = InputState.GetButtonDown(GamepadButton.A) || (keysNavigate && InputState.GetKeyDown(Key.Enter));
        if (press && _selected >= 0 && _selected < buttons.Count)
        {
            buttons[_selected].Click();
        }
    }

    private void Select(int index)
    {
        var buttons = OpenButtons();
        if (_views != null)
        {
            Deselect(_views.PauseButtons);
            Deselect(_views.SettingsButtons);
            Deselect(_views.DebugButtons);
        }

        Deselect(_screenButtons);

        _selected = buttons != null && index >= 0 && index < buttons.Count ? index : -1;
        if (_selected >= 0)
        {
            buttons![_selected].IsSelected = true;
        }
    }

    private static void Deselect(List<Button> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].IsSelected = false;
        }
    }

    private void RefreshInfo()
    {
        _infoAge += Kirvane.Engine.Timing.Time.RealDeltaTime;
        if (_infoAge < InfoInterval || _views?.DebugInfo == null)
        {
            return;
        }

        _infoAge = 0f;
        _info.Clear();
        _info.Append("frame ").Append(_loop.LastFrameMs.ToString("0.00", CultureInfo.InvariantCulture)).Append(" ms · ")
            .Append("time scale ").Append(Kirvane.Engine.Timing.Time.TimeScale.ToString("0.00", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var line in DebugScreenRegistry.Info)
        {
            try
            {
                _info.Append(line()).Append('\n');
            }
            catch (Exception e)
            {
                Log.Warning($"debug screen: an info line failed ({e.Message})");
            }
        }

        _views.DebugInfo.Content = _info.ToString();
    }

    private static float Step(float v, int direction) => MathF.Round(Math.Clamp(v + (direction * 0.1f), 0f, 1f) * 10f) / 10f;

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool v) => v ? "on" : "off";
}
