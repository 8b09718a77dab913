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

    /// <summary>A swordsman in plates with a shield on its arm: strikes knock the armour off before one can cut it.</summary>
    ShieldBearer,

    /// <summary>The boss of the level's stage theme (a melee fighter, or an archer for the gun-carrying stages).</summary>
    Boss,
}
