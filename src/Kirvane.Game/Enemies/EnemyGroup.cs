/*
 * Wakes a set of enemies together and tracks them until the last one dies. Init must run first: it
 * fills the living list, initialises each enemy and listens for its death. Entering the aggro
 * volume then leads through SetupEnemies to SetupEnemy, which starts pursuit and marks the enemy
 * active. Each death comes back through RemoveDeadEnemy, which shrinks both lists and reports the
 * cleared group.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Enemies;

/// <summary>
/// Enemies placed together: they wake at once when the player walks into the group's aggro volume, the group
/// keeps its living and its awakened enemies, and it reports once when its last enemy has died.
/// </summary>
public sealed class EnemyGroup : Behaviour
{
    public PlayerTriggerDetecter? aggroTrigger;
    public Enemy?[] enemies = [];

    private readonly List<Enemy> _alive = new();
    /// <summary>
    /// Filled when pursuit is requested, so an enemy counts as active while its random follow delay
    /// is still running.
    /// </summary>
    private readonly List<Enemy> _active = new();
    private bool _isCleared;
    private bool _initialised;
    private bool _woken;

    public event Action<EnemyGroup> OnCleared = static _ => { };

    /// <summary>
    /// Passes the whole enemies array, so listeners must expect null entries and enemies that are
    /// already dead.
    /// </summary>
    public event Action<Enemy?[]> OnAggroTrigger = static _ => { };

    public IReadOnlyList<Enemy> AliveEnemies => _alive;

    public IReadOnlyList<Enemy> ActiveEnemies => _active;

    public bool IsCleared => _isCleared;

    public void Init()
    {
        if (_initialised)
        {
            Log.Warning($"EnemyGroup '{Name}': Init called again; ignored");
            return;
        }

        _initialised = true;
        if (Component.Exists(aggroTrigger))
        {
            aggroTrigger!.OnTrigger += SetupEnemies;
        }
        else
        {
            Log.Warning($"EnemyGroup '{Name}': no aggro volume; the group wakes only when told");
        }

        _alive.Clear();
        _active.Clear();
        for (var i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            // Skipped entries never enter the living list, so an empty slot cannot hold back the
            // clearing of the group.
            if (!Component.Exists(e))
            {
                continue;
            }

            _alive.Add(e!);
            e!.Init();
            e.OnDeath += RemoveDeadEnemy;
        }
    }

    /// <summary>The player entered the aggro volume: wake every living enemy, once.</summary>
    public void SetupEnemies(PlayerTrigger playerTrigger)
    {
        if (_woken)
        {
            return;
        }

        _woken = true;
        if (Component.Exists(aggroTrigger))
        {
            aggroTrigger!.OnTrigger -= SetupEnemies;
        }

        // Raised before the target is resolved, so listeners hear of the aggro even when nobody
        // can be followed.
        OnAggroTrigger(enemies);
        var player = playerTrigger != null ? playerTrigger.Get : null;
        var target = player != null ? player.GameObject : playerTrigger?.GameObject;
        if (target == null)
        {
            return;
        }

        for (var i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (Component.Exists(e) && e!.State != EnemyState.Dead)
            {
                SetupEnemy(e, target);
            }
        }
    }

    public void SetupEnemy(Enemy enemy, SceneObject followTarget)
    {
        if (Component.Exists(enemy.GetFocusPoint))
        {
            FocusPointsDistributor.I?.AddToHandling(enemy.GetFocusPoint!);
        }

        enemy.FollowTarget(followTarget);
        if (!_active.Contains(enemy))
        {
            _active.Add(enemy);
        }
    }

    public void RemoveDeadEnemy(Enemy enemy)
    {
        if (Component.Exists(enemy.GetFocusPoint))
        {
            FocusPointsDistributor.I?.RemoveFromHandling(enemy.GetFocusPoint!);
        }

        _alive.Remove(enemy);
        _active.Remove(enemy);
        // Only a death reaches this check: with two living enemies the first leaves a count of 1,
        // the second 0 and raises OnCleared. Enemy.Die raises OnDeath before it sets Dead, so
        // listeners still see the last enemy as Disabled.
        if (!_isCleared && _alive.Count == 0)
        {
            _isCleared = true;
            OnCleared(this);
        }
    }

    /// <summary>Freezes (true) or unfreezes (false) every enemy of the group.</summary>
    public void FreezeEnemies(bool condition)
    {
        for (var i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (!Component.Exists(e))
            {
                continue;
            }

            // The base Enemy ignores both calls once dead; unfreezing sets Enabled, not the state
            // held before the freeze.
            if (condition)
            {
                e!.Disable();
            }
            else
            {
                e!.Enable();
            }
        }
    }
}
