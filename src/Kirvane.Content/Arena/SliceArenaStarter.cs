using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Ui;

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
