namespace Kirvane.Game.Ui;

/// <summary>A screen whose content is all authored.</summary>
public sealed class BossSliceScreen : Screen
{
    public override void Init()
    {
    }
}
