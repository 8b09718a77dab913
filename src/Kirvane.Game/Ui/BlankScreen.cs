namespace Kirvane.Game.Ui;

/// <summary>A screen whose content is all authored.</summary>
public sealed class BlankScreen : Screen
{
    public override void Init()
    {
    }
}
