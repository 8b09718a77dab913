using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Ui.Hud;

/// <summary>The colour of a chapter cell in one state.</summary>
public sealed class LevelTypeViewData
{
    public Color MainColor = Color.White;
}
