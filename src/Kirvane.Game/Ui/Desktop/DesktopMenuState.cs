namespace Kirvane.Game.Ui.Desktop;

/// <summary>Which desktop menu is open.</summary>
public enum DesktopMenuState
{
    None,
    Pause,
    Settings,
}
