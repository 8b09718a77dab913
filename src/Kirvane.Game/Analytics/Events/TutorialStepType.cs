/*
 * Hints reported by "tutorial"; their values are not the numbers in the wire names.
 */
namespace Kirvane.Game.Analytics.Events;

public enum TutorialStepType
{
    None = 0,
    AbilityHint = 1,
    SwipeHint = 2,
    BarrelSlashHint = 3,
    GoToExitHint = 4,
    SlashBulletHint = 5,
    ArmorSliceHint = 6,
}
