namespace Kirvane.Content.Enemies;

/// <summary>The enemy templates the levels place.</summary>
public enum EnemyVariant
{
    /// <summary>Quick katana fighter; its swings are timed by its attack animation.</summary>
    Swordsman,

    /// <summary>Heavy club fighter that pauses before and after each deliberate blow.</summary>
    Brute,

    /// <summary>Stands its ground and fires slow missiles.</summary>
    Gunner,

    /// <summary>A gunner that fires the moment it is woken; its first missile is pointed out by the tutorial.</summary>
    TutorialGunner,
}
