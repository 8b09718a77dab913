/*
 * Runs a room from its enemies to its exit. Init collects the enemy groups, listens for each being
 * cleared, and prepares the door and props; Activate then switches the gameplay objects on and
 * registers living enemies with the enemy manager. Cleared groups come back through
 * RemoveClearedEnemyGroup, and the last one unlocks the door. The door receives CompleteRoom and
 * Disable as its callbacks. The enemy queries read the full enemyGroups array, while _activeGroups
 * shrinks as groups are cleared.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame;
using Kirvane.Game.Obstacles;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Campaign;

/// <summary>
/// One gameplay room: its enemy groups, its exit door and the objects that live only while the room is played.
/// Clearing the last group unlocks the exit; reaching the unlocked exit passes the room once. Its props and
/// barrels answer blasts in it (<see cref="IObstacleRoom"/>).
/// </summary>
public sealed class Room : ExtendedBehaviour, IObstacleRoom
{
    public ExitDoor? exitDoor;
    public EnemyGroup?[] enemyGroups = [];
    public SceneObject?[] gameplayContainers = [];

    /// <summary>The room's props; grows with the pieces they are cut into.</summary>
    public List<Obstacle> obstacles = new();

    // A set kept as a list: registration order is the order blasts reach them in, and reading it allocates nothing.
    private readonly List<ExplodingBarrel> explodingBarrels = new();

    /// <summary>
    /// Groups still to be cleared: filled by Init, reduced by RemoveClearedEnemyGroup. The room is
    /// cleared when a removal leaves it empty.
    /// </summary>
    private readonly List<EnemyGroup> _activeGroups = new();
    private bool _isCompleted;
    private bool _isCleared;

    /// <summary>
    /// The empty default handler lets the events be raised without a null check.
    /// </summary>
    public event Action OnEntered = static () => { };

    public event Action OnPassed = static () => { };

    public event Action OnCleared = static () => { };

    public ExitDoor? GetExitDoor => exitDoor;

    public EnemyGroup?[] EnemyGroups => enemyGroups;

    public bool IsCleared => _isCleared;

    public bool IsCompleted => _isCompleted;

    public IReadOnlyList<Obstacle> Obstacles => obstacles;

    /// <summary>The barrels registered with the room, read in place (<see cref="GetExplodingBarrels"/> copies).</summary>
    public IReadOnlyList<ExplodingBarrel> ExplodingBarrels => explodingBarrels;

    public override void Init()
    {
        _activeGroups.Clear();
        foreach (var g in enemyGroups)
        {
            // Empty slots are left out, since a group that can never report itself cleared would
            // keep the exit locked.
            if (Component.Exists(g))
            {
                _activeGroups.Add(g!);
            }
        }

        if (Component.Exists(exitDoor))
        {
            exitDoor!.Init(CompleteRoom, Disable);
        }

        if (_activeGroups.Count > 0)
        {
            foreach (var g in _activeGroups)
            {
                g.Init();
                g.OnCleared += RemoveClearedEnemyGroup;
            }

            _isCleared = false;
        }
        else
        {
            // With no groups nothing will ever call RemoveClearedEnemyGroup, so the door is
            // unlocked here. OnCleared is not raised on this path.
            exitDoor?.Unlock();
        }

        // An index loop tolerates the list growing while it runs, which AddSlicedObstacle can
        // cause; a foreach would throw.
        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (!Component.Exists(obstacle))
            {
                continue;
            }

            obstacle.Init();
            if (Component.Exists(obstacle.Slicer))
            {
                obstacle.Slicer!.OnAfterSlice += AddSlicedObstacle;
            }
        }
    }

    /// <summary>Keeps the cut-off piece of a prop, so later blasts in the room reach it too.</summary>
    public void AddSlicedObstacle(BaseSlicer negSlicer, BaseSlicer posSlicer)
    {
        // Only the posSlicer side is added. A piece without an Obstacle component leaves the list
        // unchanged.
        var piece = Component.Exists(posSlicer) ? posSlicer.GetComponent<Obstacle>() : null;
        if (piece != null)
        {
            obstacles.Add(piece);
        }
    }

    public void RegisterExplodingBarrel(ExplodingBarrel barrel)
    {
        // The Contains test keeps each barrel in the list once, however often it registers.
        if (Component.Exists(barrel) && !explodingBarrels.Contains(barrel))
        {
            explodingBarrels.Add(barrel);
        }
    }

    /// <summary>
    /// Returns a new list, so a caller can walk it while barrels are being registered.
    /// </summary>
    public List<ExplodingBarrel> GetExplodingBarrels() => new(explodingBarrels);

    public void Activate()
    {
        foreach (var c in gameplayContainers)
        {
            if (c != null && !c.IsDestroyed)
            {
                c.SetActive(true);
            }
        }

        var manager = EnemyManager.I;
        if (manager != null)
        {
            foreach (var g in enemyGroups)
            {
                if (!Component.Exists(g))
                {
                    continue;
                }

                var alive = g!.AliveEnemies;
                for (var i = 0; i < alive.Count; i++)
                {
                    manager.Register(alive[i]);
                }
            }
        }

        // Raised last, so listeners find the containers switched on and the enemies registered. It
        // is raised even when there is no enemy manager.
        OnEntered();
    }

    /// <summary>
    /// Undoes only the container switching of Activate; enemy registrations and the cleared and
    /// completed flags stay as they are.
    /// </summary>
    public void Disable()
    {
        foreach (var c in gameplayContainers)
        {
            if (c != null && !c.IsDestroyed)
            {
                c.SetActive(false);
            }
        }
    }

    public void CompleteRoom()
    {
        if (_isCompleted)
        {
            return;
        }

        // Set before the event, so a listener that calls CompleteRoom again returns early and
        // OnPassed is raised once.
        _isCompleted = true;
        OnPassed();
    }

    public void RemoveClearedEnemyGroup(EnemyGroup group)
    {
        _activeGroups.Remove(group);
        // With two groups, the first removal leaves a count of 1 and does nothing more; the second
        // leaves 0 and unlocks the exit. The flag stops a repeated report from raising OnCleared
        // again.
        if (_activeGroups.Count == 0 && !_isCleared)
        {
            _isCleared = true;
            exitDoor?.Unlock();
            OnCleared();
        }
    }

    /// <summary>
    /// Gathers from all existing groups, cleared or not, into a new list that the caller may
    /// change.
    /// </summary>
    public List<Enemy> GetAliveEnemies()
    {
        var list = new List<Enemy>();
        foreach (var g in enemyGroups)
        {
            if (Component.Exists(g))
            {
                list.AddRange(g!.AliveEnemies);
            }
        }

        return list;
    }

    public List<Enemy> GetActiveEnemies()
    {
        var list = new List<Enemy>();
        foreach (var g in enemyGroups)
        {
            if (Component.Exists(g))
            {
                list.AddRange(g!.ActiveEnemies);
            }
        }

        return list;
    }

    /// <summary>
    /// Adds up the group counts directly, which avoids building the list GetAliveEnemies returns.
    /// </summary>
    public int GetEnemiesInRoomCount()
    {
        var n = 0;
        foreach (var g in enemyGroups)
        {
            if (Component.Exists(g))
            {
                n += g!.AliveEnemies.Count;
            }
        }

        return n;
    }

    /// <summary>
    /// Falls back to the room's own position when it has no door.
    /// </summary>
    public Vector3 GetDoorPosition() => Component.Exists(exitDoor) ? exitDoor!.Transform.Position : Transform.Position;

    public void DelaedExitOpen(float delay, Action? onOpened) => StartCoroutine(OpenExitWithDelay(delay, onOpened));

    /// <summary>
    /// Runs only as a coroutine, as DelaedExitOpen starts it; calling it directly merely creates
    /// the enumerator. After the delay onOpened is invoked even if the room has no door.
    /// </summary>
    public IEnumerator OpenExitWithDelay(float delay, Action? onOpened)
    {
        yield return new WaitForSeconds(delay);
        exitDoor?.Open();
        onOpened?.Invoke();
    }
}
