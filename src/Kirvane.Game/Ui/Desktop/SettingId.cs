namespace Kirvane.Game.Ui.Desktop;

/// <summary>The rows of the settings screen.</summary>
public enum SettingId
{
    MasterVolume,
    EffectsVolume,
    MusicVolume,
    Fullscreen,
    VSync,
    Multisampling,
    KeyUp,
    KeyDown,
    KeyLeft,
    KeyRight,
    KeySpecial,
    HitStop,
    CameraKick,
    CutFlash,
}
