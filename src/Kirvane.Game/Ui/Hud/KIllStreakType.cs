namespace Kirvane.Game.Ui.Hud;

/// <summary>Kill streak by its kill count.</summary>
public enum KIllStreakType
{
    None = 0,
    DoubleKill = 2,
    TripleKill = 3,
    MegaKill = 4,
}
