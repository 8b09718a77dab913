using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Ui;

namespace Kirvane.Content.Arena;

/// <summary>
/// Starts the enemy arena the way a level starts: its singletons in the level order, then the groups (as their
/// room would) with every living enemy registered with the enemy manager and given the death fade.
/// </summary>
public sealed class EnemyArenaStarter : StarterBehaviour
{
    public EnemyGroup?[] groups = [];

    protected override void InitSingletons()
    {
        Singleton<TimerDistributor>.I?.Init();
        Singleton<ScreenManager>.I?.Init();
        Singleton<Player>.I?.Init();
        Singleton<EnemyDeathAnimator>.I?.Init();
        Singleton<PlayerCamera>.I?.Init();
        Singleton<TestPlayerController>.I?.Init();
        Singleton<EnemyManager>.I?.Init();
        Singleton<EnemyBulletHandler>.I?.Init();

        var manager = EnemyManager.I;
        var fade = EnemyDeathAnimator.I;
        foreach (var group in groups)
        {
            if (group == null)
            {
                continue;
            }

            group.Init();
            foreach (var enemy in group.AliveEnemies)
            {
                manager?.Register(enemy);
                if (fade != null && enemy.Slicer != null)
                {
                    fade.RegisterCutTarget(enemy.Slicer);
                }
            }
        }
    }

    protected override void TickSingletons(float deltaTime) => Singleton<TestPlayerController>.I?.Tick(deltaTime);

    protected override void LateTickSingletons(float deltaTime)
    {
        Singleton<PlayerCamera>.I?.LateTick(deltaTime);
        Singleton<EnemyManager>.I?.LateTick(deltaTime);
        Singleton<Player>.I?.LateTick(deltaTime);
    }

    protected override void FixedTickSingletons(float fixedDeltaTime)
    {
    }
}
