/*
 * Starts a material fade on each blast victim once the base class has killed and dropped it, using
 * materials prepared in Init.
 */
using Kirvane.Game.Enemies;
using Kirvane.Game.Slicing.Fading;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Obstacles;

/// <summary>A barrel whose blast dissolves the enemies it kills.</summary>
public sealed class AcidBarrel : ExplodingBarrel
{
    protected override GameSound BlastSound => GameSound.BarrelAcid;

    public MaterialsFadingAnimator? acidMatAnimator;

    public override void Init()
    {
        base.Init();
        PrewarmFades(acidMatAnimator);
    }

    protected override void ExplodeEnemy(Enemy enemy)
    {
        base.ExplodeEnemy(enemy);
        // Without an animator the enemy still dies and falls; only the fade is skipped.
        acidMatAnimator?.Animate(enemy.Graphics);
    }
}
