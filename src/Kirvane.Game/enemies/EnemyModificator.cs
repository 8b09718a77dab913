using Kirvane.Engine.Core;

namespace Zendrik.Kirvane.EnemyTool;

/// <summary>An add-on of an enemy (boss marker, shield, coin dropper); it subscribes to its owner in <see cref="Init"/>.</summary>
public abstract class EnemyModificator : Behaviour
{
    public abstract void Init(Enemy enemy);
}
