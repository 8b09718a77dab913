namespace Kirvane.Game.Ui;

/// <summary>A screen whose content is all authored.</summary>
public sealed class WinScreen : Screen
{
    public override void Init()
    {
    }
}
