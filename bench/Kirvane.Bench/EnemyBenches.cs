/*
 * Builds a small arena with a floor, three pillars, a player and a ring of enemies, and times the
 * frames of the fight in it. Build prepares the saved state, loads the scene and runs it for two
 * seconds; Scene creates the objects, and BenchStarter initialises the managers and sets the
 * enemies on the player. The cases differ in their time step and budget but use the same room and
 * seed. Fighting then reads the enemies' states and the global counters, to show that the timed
 * frames contained a fight.
 */
using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Content.Levels;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Platform;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;
using Kirvane.Game.Ui;

namespace Kirvane.Bench;

/// <summary>
/// Twelve enemies (swordsmen, brutes and gunners) awake around a player who neither dies nor fights back, so they
/// keep chasing, swinging and shooting. One sample is one whole headless frame: enemy logic, navigation, their
/// animators, missiles and physics together, so the figure bounds the enemies' own share from above.
/// </summary>
public static class EnemyBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "frame.enemies_12",
            BudgetUs = 1500,
            Warmup = 300,
            Samples = 1200,
            Setup = Build,
            Body = s => ((FightState)s).Loop.Tick(1f / 60f),
            Extra = static (_, _) => Fighting(),
        });

        // The same busy room at the frame rates players have: its frame must fit 4 ms (p95) at every one of them.
        foreach (var fps in new[] { 30, 60, 144, 240 })
        {
            // The sample count is in frames, so the game time covered differs: 1,200 frames are 40
            // seconds at 30 fps but 5 seconds at 240.
            var dt = 1f / fps;
            BenchRunner.Add(new BenchCase
            {
                Name = $"frame.busy_room_12_enemies_at_{fps}_fps",
                BudgetUs = 4000,
                BudgetOnP95 = true,
                Warmup = 300,
                Samples = 1200,
                Setup = Build,
                Body = s => ((FightState)s).Loop.Tick(dt),
                Extra = static (_, _) => Fighting(),
            });
        }
    }

    // Proof that the frames timed were frames of a fight: who is chasing or striking, and what landed.
    private static IEnumerable<(string, double)> Fighting()
    {
        // The states are a snapshot after the last sample, and a missing manager gives zeros. The
        // hit and shot counters are read as they stand; nothing here resets them between cases.
        var follow = 0;
        var attack = 0;
        foreach (var e in EnemyManager.I?.Enemies ?? [])
        {
            follow += e.State == EnemyState.Follow ? 1 : 0;
            // Idle is counted with Attack because the figure also covers enemies that pause.
            attack += e.State is EnemyState.Attack or EnemyState.Idle ? 1 : 0;
        }

        yield return ("enemies_following", follow);
        yield return ("enemies_attacking_or_pausing", attack);
        yield return ("hits_on_player", Kirvane.Engine.Diagnostics.Counters.Get("game.enemy_hits"));
        yield return ("shots", Kirvane.Engine.Diagnostics.Counters.Get("game.enemy_shots"));
    }

    private static object Build()
    {
        // The preference store is replaced and the slice data reloaded before the scene is built.
        // The fixed seed gives the cases the same random start.
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        var loop = EngineSetup.CreateDefault(seed: 5);
        loop.Scenes.Register("bench.enemies", _ => Scene());
        loop.Scenes.LoadSceneNow("bench.enemies");
        // Two seconds at 60 fps, whatever step the case itself uses; the runner's warm-up frames
        // come on top.
        for (var i = 0; i < 120; i++)
        {
            loop.Tick(1f / 60f);
        }

        return new FightState(loop);
    }

    private static void Scene()
    {
        EnemyLayers.Install();
        new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
        new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        new SceneObject("FocusPoints").AddComponent<Kirvane.Game.Player.Camera.FocusPointsDistributor>();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        // Half the height of 0.2 added to the centre at -0.1 puts the walking surface at height 0.
        // The pillars, 2.8 high and centred at 1.4, stand exactly on it.
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 0.2f, 30);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(1.2f, 2.8f, 1.2f));
        foreach (var p in new[] { new Vector3(-3, 1.4f, 3), new Vector3(3, 1.4f, -3), new Vector3(0, 1.4f, 5) })
        {
            var pillar = new SceneObject("Pillar") { Layer = EnemyLayers.Wall };
            pillar.Transform.Position = p;
            pillar.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2.8f, 1.2f);
            pillar.AddComponent<MeshRenderer>().Mesh = mb.ToMesh("pillar");
        }

        var player = PlayerBuilder.Build(new PolylinePath([new Vector3(0, 0, -10), new Vector3(0, 0, 10)]), Vector3.Zero, out _);
        // The large health value keeps the player alive through all warm-up and sample frames, so
        // the enemies do not run out of a target.
        player.settings.BaseAttributes = new PlayerAttributes { Health = 1_000_000, Speed = 3f };
        player.invisibilityDuration = 0f;
        var manager = new SceneObject("EnemyManager").AddComponent<EnemyManager>();
        manager.showEnemyDistance = 60f;
        new SceneObject("EnemyBulletHandler").AddComponent<EnemyBulletHandler>();

        var group = new SceneObject("Group").AddComponent<EnemyGroup>();
        group.aggroTrigger = group.GameObject.CreateChild("Aggro").AddComponent<PlayerTriggerDetecter>();
        var enemies = new Enemy?[12];
        var variants = new[] { EnemyVariant.Gunner, EnemyVariant.Swordsman, EnemyVariant.Brute };
        // The remainder deals out four enemies of each variant in turn. They stand on a circle
        // round the centre, gunners at 11 and the others at 8: enemy 3 is a gunner at 90 degrees,
        // so at x = 11, z = 0. The vector -at points from there back to the centre.
        for (var i = 0; i < enemies.Length; i++)
        {
            var angle = i * MathF.Tau / enemies.Length;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (variants[i % 3] == EnemyVariant.Gunner ? 11f : 8f);
            enemies[i] = EnemyTemplates.Spawn(variants[i % 3], EnemyColorTheme.Red, at, -at, group.Transform);
        }

        group.enemies = enemies;
        // The navigation surface is added after the floor and pillars it has to take into account.
        var nav = new SceneObject("Navigation").AddComponent<NavMeshSurface>();
        nav.AgentRadius = 0.35f;
        nav.LayerMask = EnemyLayers.NavigationMask;
        new SceneObject("Starter").AddComponent<BenchStarter>().group = group;
    }

    /// <summary>
    /// Takes the role of the game's starter for this scene: it brings up only the managers the
    /// fight needs and passes on their late ticks.
    /// </summary>
    private sealed class BenchStarter : Kirvane.Game.Frame.StarterBehaviour
    {
        /// <summary>
        /// Scene sets this right after adding the component; InitSingletons relies on it and would
        /// fail on null.
        /// </summary>
        public EnemyGroup? group;

        protected override void InitSingletons()
        {
            // The group is set up after the managers, because its enemies are registered with
            // EnemyManager and it is given the player's trigger.
            TimerDistributor.I?.Init();
            ScreenManager.I?.Init();
            Player.I?.Init();
            PlayerCamera.I?.Init();
            EnemyManager.I?.Init();
            EnemyBulletHandler.I?.Init();
            if (Player.I is { } p && p.MainWeapon != null)
            {
                // With the weapon off the player does not cut down the enemies, so their number
                // holds through the samples.
                p.MainWeapon.Activated = false;
            }

            group!.Init();
            foreach (var e in group.AliveEnemies)
            {
                EnemyManager.I?.Register(e);
            }

            // The player's trigger is handed to the group directly, so the fight starts without
            // the player having to walk into the Aggro child.
            var trigger = Player.I!.GetComponent<PlayerTrigger>()!;
            group.SetupEnemies(trigger);
        }

        protected override void TickSingletons(float deltaTime)
        {
        }

        protected override void LateTickSingletons(float deltaTime)
        {
            // These three get their late ticks from here alone in this scene's starter, in the
            // order camera, enemies, player.
            PlayerCamera.I?.LateTick(deltaTime);
            EnemyManager.I?.LateTick(deltaTime);
            Player.I?.LateTick(deltaTime);
        }

        protected override void FixedTickSingletons(float fixedDeltaTime)
        {
        }
    }

    /// <summary>
    /// Disposable so that BenchRunner closes the loop, and the room with it, before the next case
    /// builds its own.
    /// </summary>
    private sealed record FightState(EngineLoop Loop) : IDisposable
    {
        public void Dispose() => Loop.Dispose();
    }
}
