namespace Kirvane.Game.Ui.Tutorial;

/// <summary>The hints the tutorial can show; each one completed is one step reported to analytics.</summary>
public enum TutorialType
{
    None = 0,
    GoToExit = 1,
    UseAbility = 2,
    Swipe = 3,
    BarrelSlash = 4,
    BulletSlash = 5,
    SliceArmor = 6,
}
