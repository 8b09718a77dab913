using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;

namespace Kirvane.Game.Campaign;

/// <summary>The starter of the trader scene between levels.</summary>
public class TraderSceneStarter : StarterBehaviour
{
    protected override void InitSingletons()
    {
        Singleton<TimerDistributor>.Require(nameof(TraderSceneStarter))?.Init();
        LevelChanger.Init();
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
