using Zendrik.Kirvane.CameraTool;
using Zendrik.Kirvane.PlayerTool;
using Zendrik.Kirvane.SlicerTool;
using Zendrik.Kirvane.UI.Screens;
using Zendrik.SDK.Core;
using Zendrik.SDK.Timers;

namespace Kirvane.Content.Arena;

/// <summary>Starts the arena the way a level starts: its singletons in the level order, then their ticks.</summary>
public sealed class SliceArenaStarter : StarterBehaviour
{
    protected override void InitSingletons()
    {
        Singleton<TimerDistributor>.I?.Init();
        Singleton<ScreenManager>.I?.Init();
        Singleton<Player>.I?.Init();
        Singleton<EnemyDeathAnimator>.I?.Init();
        Singleton<PlayerCamera>.I?.Init();
        Singleton<TestPlayerController>.I?.Init();
    }

    protected override void TickSingletons(float deltaTime) => Singleton<TestPlayerController>.I?.Tick(deltaTime);

    protected override void LateTickSingletons(float deltaTime)
    {
        Singleton<PlayerCamera>.I?.LateTick(deltaTime);
        Singleton<Player>.I?.LateTick(deltaTime);
    }

    protected override void FixedTickSingletons(float fixedDeltaTime)
    {
    }
}
