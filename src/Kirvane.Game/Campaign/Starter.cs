using Kirvane.Engine.Core;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Ui;

namespace Kirvane.Game.Campaign;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// The starter of every level scene: initialises the level's singletons in their fixed order (each only when the
/// scene holds it) and drives the level's per-frame work. A level scene opened on its own, without the first
/// scene having run, records itself as the campaign position and goes through "InitialScene", which then loads
/// it again. A scene with this starter whose name is not a level scene (showcases, arenas) plays as it is.
/// </summary>
public class Starter : StarterBehaviour
{
    protected override void InitSingletons()
    {
        var hadDistributor = Singleton<DataDistributor>.IsExist;

        // A distributor made on demand is initialised by AutoI itself; initialising it twice would put two
        // analytics holders on the tick list.
        var data = Singleton<DataDistributor>.AutoI;
        if (hadDistributor)
        {
            data.Init();
        }
        else if (LevelChanger.TryParseScene(GameObject.Scene?.Name, out _))
        {
            LevelChanger.Init();
            LevelChanger.SetCurrentSceneAsLevel();
            LevelChanger.LoadInitialScene();
            SceneObject.Destroy(data.GameObject);
            SceneObject.Destroy(GameObject);
            return;
        }

        Singleton<TimerDistributor>.I?.Init();
        LevelChanger.Init();
        Singleton<ScreenManager>.I?.Init();
        Singleton<Player>.I?.Init();
        Singleton<EnemyDeathAnimator>.I?.Init();
        Singleton<EnemyManager>.I?.Init();
        Singleton<EnemyBulletHandler>.I?.Init();
        Singleton<LevelBuilder>.I?.Init();
        Singleton<PlayerCamera>.I?.Init();
        Singleton<TestPlayerController>.I?.Init();
    }

    protected override void TickSingletons(float deltaTime)
    {
        Singleton<FocusPointsDistributor>.I?.Tick(deltaTime);
        Singleton<TestPlayerController>.I?.Tick(deltaTime);
    }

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
