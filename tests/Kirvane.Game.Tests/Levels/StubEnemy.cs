using Zendrik.Kirvane.EnemyTool;

namespace Kirvane.Game.Tests.Levels;

/// <summary>An enemy without behaviour: it only lives and dies, which is all a room cares about.</summary>
internal sealed class StubEnemy : Enemy
{
    protected override void ProcessState(float deltaTime)
    {
    }

    protected override void ValidateState(float deltaTime)
    {
    }
}
