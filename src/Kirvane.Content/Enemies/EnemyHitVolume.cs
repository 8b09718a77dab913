using Kirvane.Engine.Core;
using Kirvane.Game.Enemies;

namespace Kirvane.Content.Enemies;

/// <summary>
/// The standing volume the katana finds an enemy by. It goes when the enemy dies, on both pieces of a cut, so the
/// katana does not keep swinging at bodies.
/// </summary>
public sealed class EnemyHitVolume : EnemyModificator
{
    public SceneObject? volume;

    public override void Init(Enemy enemy)
    {
        enemy.OnDeath += _ => Off(volume);
        if (enemy.Slicer != null)
        {
            enemy.Slicer.OnAfterSlice += (_, positive) =>
            {
                Off(volume);
                if (Component.Exists(positive) && positive.GetComponent<EnemyHitVolume>() is { } other)
                {
                    Off(other.volume);
                }
            };
        }
    }

    private static void Off(SceneObject? o)
    {
        if (SceneObject.Exists(o) && o!.ActiveSelf)
        {
            o.SetActive(false);
        }
    }
}
