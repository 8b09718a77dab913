using Kirvane.Game.Enemies;

namespace Kirvane.Game.Tests.Campaign;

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
