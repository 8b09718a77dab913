namespace Kirvane.Game.Frame;

/// <summary>A starter for test and showcase scenes: no singletons of its own, only the tick lists.</summary>
public class TestStarter : StarterBehaviour
{
    protected override void InitSingletons()
    {
    }

    protected override void TickSingletons(float deltaTime)
    {
    }

    protected override void LateTickSingletons(float deltaTime)
    {
    }

    protected override void FixedTickSingletons(float fixedDeltaTime)
    {
    }
}
