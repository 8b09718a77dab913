using Kirvane.Game.Campaign;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame;

namespace Kirvane.Content.Arena;

/// <summary>
/// Starts the enemy arena the way a level starts (<see cref="StartupOrders.Arena"/>), then the groups (as their
/// room would) with every living enemy registered with the enemy manager and given the death fade.
/// </summary>
public sealed class EnemyArenaStarter : SceneStarter
{
    private static readonly StartupOrder WithGroups =
        StartupOrders.Arena.Then("EnemyArena", StartupStep.Do("Groups", StartGroups));

    public EnemyGroup?[] groups = [];

    public override StartupOrder Order => WithGroups;

    private static void StartGroups()
    {
        if (Singleton<StarterBehaviour>.I is not EnemyArenaStarter starter)
        {
            return;
        }

        var manager = EnemyManager.I;
        var fade = EnemyDeathAnimator.I;
        foreach (var group in starter.groups)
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
}
