using Kirvane.Engine.Core;

namespace Kirvane.Game.Enemies;

/// <summary>An add-on of an enemy (boss marker, shield, coin dropper); it subscribes to its owner in <see cref="Init"/>.</summary>
public abstract class EnemyModificator : Behaviour
{
    public abstract void Init(Enemy enemy);
}
