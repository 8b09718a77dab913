using Kirvane.Content.Levels;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Game.Campaign;
using Kirvane.Game.Enemies;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Platform;
using Kirvane.Game.Player;

namespace Kirvane.Bench;

/// <summary>
/// The busiest room of each stage, played in its own level: the level is built from its file as the game builds
/// it, the rooms before are passed, the player stands just inside the room and its groups wake through their
/// aggro handler. The player cannot die and the katana is sheathed, so the room keeps fighting; one sample is one
/// whole headless frame at 1/60 s (enemies, navigation, animation, missiles, physics, the HUD and the level's
/// services), held to the headless frame budget (p95 ≤ 4 ms).
/// </summary>
public static class StageRoomBenches
{
    private const string SceneName = "BenchStageRoom";

    // Level file names carry the stage: Tutorial_N, Level_N_<stage>.
    private static readonly string[] Stages = ["tutorial", "rose", "roof", "sand", "sci_fi", "cyber_city", "castle"];

    public static void Register()
    {
        foreach (var stage in Stages)
        {
            BenchRunner.Add(new BenchCase
            {
                Name = $"frame.busiest_room_{stage}",
                BudgetUs = 4000,
                BudgetOnP95 = true,
                Warmup = 300,
                Samples = 1200,
                Setup = () => new RoomState(stage, katana: false),
                Body = static s => ((RoomState)s).Host.Run(1),
                Extra = static (s, _) => ((RoomState)s).Figures(),
            });

            // The same room cut down: the katana strikes on its own, so the frames hold the cuts, the ragdolls,
            // the debris, the blood and the coins of the fight, from the first cut until the room lies still.
            BenchRunner.Add(new BenchCase
            {
                Name = $"frame.busiest_room_{stage}_cut_down",
                BudgetUs = 4000,
                BudgetOnP95 = true,
                Warmup = 30,
                Samples = 900,
                Setup = () => new RoomState(stage, katana: true),
                Body = static s => ((RoomState)s).Host.Run(1),
                Extra = static (s, _) => ((RoomState)s).Figures(),
            });
        }
    }

    /// <summary>The level and room of <paramref name="stage"/> with the most enemies (more barrels break a tie, then the earlier level).</summary>
    public static (string Scene, int Room, int Enemies, int Barrels) Busiest(string stage)
    {
        var best = (Scene: "", Room: -1, Enemies: -1, Barrels: -1);
        foreach (var scene in Enum.GetValues<LevelScene>())
        {
            var name = scene.ToString();
            var ofStage = stage == "tutorial"
                ? name.StartsWith("Tutorial_", StringComparison.Ordinal)
                : name.StartsWith("Level_", StringComparison.Ordinal) && name.EndsWith("_" + stage, StringComparison.Ordinal);
            if (!ofStage || !File.Exists(LevelLibrary.PathOf(name)) || LevelLibrary.Load(name) is not { } file)
            {
                continue;
            }

            for (var r = 0; r < file.Rooms.Count; r++)
            {
                var room = file.Rooms[r];
                var enemies = 0;
                foreach (var g in room.Groups)
                {
                    enemies += g.Enemies.Count;
                }

                if (enemies > best.Enemies || (enemies == best.Enemies && room.Barrels.Count > best.Barrels))
                {
                    best = (name, r, enemies, room.Barrels.Count);
                }
            }
        }

        return best.Room < 0 ? throw new InvalidOperationException($"no level file of the stage '{stage}'") : best;
    }

    private sealed class RoomState : IDisposable
    {
        private readonly EngineLoop _loop = EngineSetup.CreateDefault(seed: 5);
        private readonly int _roomIndex;
        private readonly int _barrels;
        private readonly Room _room;

        public RoomState(string stage, bool katana)
        {
            SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
            Kirvane.Game.Slicing.SlicesDataCollector.I.Reload();
            Kirvane.Engine.Diagnostics.Counters.Reset();
            var (scene, room, _, barrels) = Busiest(stage);
            Level = scene;
            _roomIndex = room;
            _barrels = barrels;
            var file = LevelLibrary.Load(scene)!;
            Host = new HeadlessHost(_loop, 1f / 60f);

            // Not a campaign name: the level plays as it is instead of going through the first scene.
            _loop.Scenes.Register(SceneName, s => LevelSceneBuilder.Build(s, file));
            _loop.Scenes.LoadSceneNow(SceneName);
            var player = Player.I ?? throw new InvalidOperationException($"{scene}: the level has no player");
            player.settings.BaseAttributes.Health = 1_000_000;
            Host.Run(2);

            var rooms = _loop.Scenes.Active.FindObjectOfType<RoomsContainer>()!;
            var gameplay = rooms.GetGameplayRooms();

            // The rooms before were played: their enemies are gone, each is passed and switched off behind the player.
            for (var i = 0; i < _roomIndex; i++)
            {
                var before = gameplay[i]!;
                foreach (var enemy in before.GetAliveEnemies())
                {
                    SceneObject.Destroy(enemy.GameObject);
                }

                before.CompleteRoom();
                before.Disable();
            }

            _room = gameplay[_roomIndex]!;
            if (rooms.GetCurrentRoom() != _room)
            {
                throw new InvalidOperationException($"{scene}: room {_roomIndex + 1} did not become the current room");
            }

            player.Transform.Position = _room.Transform.Position + _room.Transform.Forward * 1.5f;
            if (player.MainWeapon != null)
            {
                player.MainWeapon.Activated = katana;
            }

            Host.Run(1);
            var trigger = player.GetComponent<PlayerTrigger>()!;
            foreach (var g in _room.EnemyGroups)
            {
                g?.SetupEnemies(trigger);
            }
        }

        public HeadlessHost Host { get; }

        public string Level { get; }

        public IEnumerable<(string, double)> Figures()
        {
            var follow = 0;
            var attack = 0;
            var awake = 0;
            var alive = _room.GetEnemiesInRoomCount();
            foreach (var g in _room.EnemyGroups)
            {
                if (g == null)
                {
                    continue;
                }

                foreach (var e in g.ActiveEnemies)
                {
                    awake++;
                    follow += e.State == EnemyState.Follow ? 1 : 0;
                    attack += e.State is EnemyState.Attack or EnemyState.Idle ? 1 : 0;
                }
            }

            // Moving bodies at the end: the ragdolls, the debris and the cut props the frames carried.
            var bodies = new List<Kirvane.Engine.Physics.Rigidbody>();
            _loop.Scenes.Active.FindObjectsOfType(bodies);
            var moving = 0;
            foreach (var b in bodies)
            {
                moving += b.GameObject.ActiveInHierarchy && !b.IsKinematic ? 1 : 0;
            }

            // The level's number and the room (1-based) say which room was timed.
            var digits = new string(Level.Where(char.IsDigit).ToArray());
            return
            [
                ("level", double.Parse(digits, System.Globalization.CultureInfo.InvariantCulture)),
                ("room", _roomIndex + 1),
                ("enemies_awake", awake),
                ("enemies_alive", alive),
                ("cuts", Kirvane.Engine.Diagnostics.Counters.Get("game.cuts")),
                ("barrels", _barrels),
                ("enemies_following", follow),
                ("enemies_attacking_or_pausing", attack),
                ("hits_on_player", Kirvane.Engine.Diagnostics.Counters.Get("game.enemy_hits")),
                ("shots", Kirvane.Engine.Diagnostics.Counters.Get("game.enemy_shots")),
                ("dynamic_bodies", moving),
            ];
        }

        public void Dispose() => _loop.Dispose();
    }
}
