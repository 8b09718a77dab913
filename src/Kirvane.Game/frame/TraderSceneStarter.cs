/*
 * Starts the trader scene by initialising the timers and then LevelChanger. Its own tick phases
 * are empty, but registered tickables still run through the base class.
 */
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.SDK.Core;
using Zendrik.SDK.Timers;

namespace Zendrik.Kirvane.Core;

/// <summary>The starter of the trader scene between levels.</summary>
public class TraderSceneStarter : StarterBehaviour
{
    protected override void InitSingletons()
    {
        // If Require returns null, the timer setup is skipped and LevelChanger is still
        // initialised.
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
