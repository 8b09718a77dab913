using Kirvane.Engine.Core;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Desktop;

/// <summary>The objects of the desktop menus, built by the content: panels, their buttons in navigation order, texts.</summary>
public sealed class DesktopMenuViews
{
    public SceneObject? Root;
    public SceneObject? Pause;
    public SceneObject? Settings;
    public SceneObject? Debug;
    public Text? DebugInfo;
    public Text? SettingsHint;
    public readonly List<Button> PauseButtons = new();
    public readonly List<Button> SettingsButtons = new();
    public readonly List<Button> DebugButtons = new();
    public readonly List<SettingRow> Rows = new();
}
