using Kirvane.Content.Levels;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Navigation;

namespace Kirvane.Bench;

/// <summary>Level cases: making the biggest shipped level scene from its file, navigation mesh included.</summary>
public static class LevelBenches
{
    // The campaign level with the most floor and the most enemies.
    private static string Largest()
    {
        var best = "Level_1_rose";
        var bestScore = -1;
        foreach (var stage in Kirvane.Content.Data.GameDataSetup.Campaign.stages)
        {
            foreach (var level in stage.levels)
            {
                var file = LevelLibrary.Load(level.Scene.ToString());
                if (file == null)
                {
                    continue;
                }

                var score = 0;
                foreach (var room in file.Rooms)
                {
                    score += room.WidthTiles * room.LengthTiles;
                    foreach (var g in room.Groups)
                    {
                        score += 4 * g.Enemies.Count;
                    }
                }

                if (score > bestScore)
                {
                    bestScore = score;
                    best = level.Scene.ToString();
                }
            }
        }

        return best;
    }

    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "frame.level_build",
            BudgetUs = 150_000,
            Samples = 15,
            Warmup = 2,
            Setup = () => new LevelState(),
            Body = s => ((LevelState)s).Build(),
            Extra = (s, _) => [("objects", ((LevelState)s).Objects), ("nav_triangles", ((LevelState)s).Triangles)],
        });

        // What building the mesh again costs (the floors are unchanged, so they are not united again): what a change
        // the mesh cannot show by itself costs, a crate added in play for one.
        BenchRunner.Add(new BenchCase
        {
            Name = "nav.level_rebuild",
            BudgetUs = 40_000,
            Samples = 40,
            Warmup = 5,
            Setup = LevelState.Built,
            Body = s => ((LevelState)s).RebuildNavigation(),
            Extra = (s, _) => [("nav_triangles", ((LevelState)s).Triangles)],
        });

        // What cutting one crate costs: its obstacle switches off (every other sample on again) and the surface
        // opens (blocks) its ground.
        BenchRunner.Add(new BenchCase
        {
            Name = "nav.level_obstacle_gone",
            BudgetUs = 5_000,
            Samples = 40,
            Warmup = 4,
            Setup = LevelState.Built,
            Body = s => ((LevelState)s).ToggleObstacle(),
            Extra = (s, _) => [("obstacles", ((LevelState)s).Obstacles), ("builds", ((LevelState)s).Builds)],
        });
    }

    private sealed class LevelState : IDisposable
    {
        private readonly EngineLoop _loop = EngineSetup.CreateDefault();

        public LevelState()
        {
            Level = Largest();
            var file = LevelLibrary.Load(Level) ?? throw new InvalidOperationException($"{Level} could not be loaded");

            // A name that is not a campaign level: the scene plays as it is instead of going through the first scene.
            _loop.Scenes.Register("BenchLevel", s => LevelSceneBuilder.Build(s, file));
        }

        public string Level { get; }

        public int Objects { get; private set; }

        public int Triangles { get; private set; }

        /// <summary>A state with its level built, for the cases that time what follows the build.</summary>
        public static object Built()
        {
            var state = new LevelState();
            state.Build();
            return state;
        }

        // Found once at the build, so the timed bodies do not walk the scene for it.
        private NavMeshSurface? _surface;

        public void Build()
        {
            _loop.Scenes.LoadSceneNow("BenchLevel");
            var scene = _loop.Scenes.Active;
            var surface = _surface = scene.FindObjectOfType<NavMeshSurface>(includeInactive: true);
            var mesh = surface?.NavMesh ?? surface?.BuildNavMesh();
            Triangles = mesh?.TriangleCount ?? 0;
            var all = new List<Transform>();
            scene.FindObjectsOfType(all, includeInactive: true);
            Objects = all.Count;
        }

        public int Obstacles { get; private set; }

        /// <summary>Times a toggle ended with a mesh of its own (0 when every toggle only opened or blocked ground).</summary>
        public int Builds { get; private set; }

        private NavMeshObstacle? _toggled;

        public void ToggleObstacle()
        {
            var surface = _surface;
            if (surface == null)
            {
                return;
            }

            if (_toggled == null)
            {
                var all = new List<NavMeshObstacle>();
                _loop.Scenes.Active.FindObjectsOfType(all);
                Obstacles = all.Count;
                _toggled = all.Count > 0 ? all[0] : null;
                if (_toggled == null)
                {
                    return;
                }
            }

            var before = surface.NavMesh;
            _toggled.Enabled = !_toggled.Enabled;
            surface.Refresh();
            if (!ReferenceEquals(before, surface.NavMesh))
            {
                Builds++;
            }
        }

        public void RebuildNavigation()
        {
            Triangles = _surface?.BuildNavMesh().TriangleCount ?? 0;
        }

        public void Dispose() => _loop.Dispose();
    }
}
