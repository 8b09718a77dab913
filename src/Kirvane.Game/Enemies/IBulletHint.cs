using Kirvane.Game.Enemies.Bullets;

namespace Kirvane.Game.Enemies;

/// <summary>The tutorial's pointer at the first missile of the tutorial shooter, as the game screen offers it.</summary>
public interface IBulletHint
{
    void SetBulletTarget(EnemyBullet bullet);

    void ShowBulletHint();

    /// <summary>Hides the pointer and marks it as no longer needed.</summary>
    void HideBulletHint();
}
