using Kirvane.Engine.Rendering;

namespace Zendrik.Kirvane.UI.Screens.Hud;

/// <summary>The colour of a chapter cell in one state.</summary>
public sealed class LevelTypeViewData
{
    public Color MainColor = Color.White;
}
