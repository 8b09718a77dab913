using Kirvane.Content.Levels;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;

namespace Kirvane.Bench;

/// <summary>
/// Memory over a long play: the shipped levels loaded one after another, a few frames each, 200 times; the managed
/// heap after a full collection at load 20 and at load 200 must stay flat (whatever grows with loads would be
/// something that keeps every level's objects). Measured in an empty scene between two levels. To follow the curve,
/// KIRVANE_BENCH_CURVE=1 prints the figures every 20 loads (with the collector's committed bytes: a resident size
/// that grows while those stay flat is native, such as code the tiered compiler makes for methods growing hot) and
/// KIRVANE_BENCH_LOADS raises the number of loads.
/// </summary>
public static class MemoryBenches
{
    private static readonly string[] Levels =
        ["Tutorial_1", "Tutorial_2", "Tutorial_3", "Level_1_rose", "Level_2_rose", "Level_3_rose", "Level_4_rose"];

    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "memory.scene_loads_200",
            Samples = 1,
            Warmup = 0,
            Setup = () => new LoadsState(),
            Body = s => ((LoadsState)s).Run(),
            Extra = (s, _) => ((LoadsState)s).Figures(),
        });
    }

    private sealed class LoadsState : IDisposable
    {
        private readonly EngineLoop _loop = EngineSetup.CreateDefault();
        private static readonly int Loads = int.TryParse(Environment.GetEnvironmentVariable("KIRVANE_BENCH_LOADS"), out var n) ? Math.Max(n, 200) : 200;
        private (long Managed, long Rss) _at20;
        private (long Managed, long Rss) _at200;

        private const string EmptyScene = "Bench_Empty";

        public LoadsState()
        {
            _loop.Scenes.Register(EmptyScene, _ => { });
            foreach (var level in Levels)
            {
                var file = LevelLibrary.Load(level) ?? throw new InvalidOperationException($"{level} could not be loaded");
                _loop.Scenes.Register("Bench_" + level, s => LevelSceneBuilder.Build(s, file));
            }
        }

        public void Run()
        {
            for (var n = 1; n <= Loads; n++)
            {
                _loop.Scenes.LoadSceneNow("Bench_" + Levels[(n - 1) % Levels.Length]);
                for (var f = 0; f < 5; f++)
                {
                    _loop.Tick(1f / 60f);
                }

                if (Environment.GetEnvironmentVariable("KIRVANE_BENCH_CURVE") != null && n % 20 == 0)
                {
                    Console.Error.WriteLine($"load {n}: (managed, rss) {Between()}, committed {GC.GetGCMemoryInfo().TotalCommittedBytes}");
                }

                if (n == 20)
                {
                    _at20 = Between();
                }
                else if (n == 200)
                {
                    _at200 = Between();
                }
            }
        }

        public IEnumerable<(string, double)> Figures()
        {
            yield return ("managed_bytes_after_gc_20", _at20.Managed);
            yield return ("managed_bytes_after_gc_200", _at200.Managed);
            yield return ("managed_growth_pct", _at20.Managed > 0 ? Math.Round(100.0 * (_at200.Managed - _at20.Managed) / _at20.Managed, 2) : 0);
            yield return ("rss_bytes_20", _at20.Rss);
            yield return ("rss_bytes_200", _at200.Rss);
        }

        /// <summary>
        /// Measured between two levels, in an empty scene: what is left then is what scene loads kept, whichever
        /// level happened to be the last one.
        /// </summary>
        private (long, long) Between()
        {
            _loop.Scenes.LoadSceneNow(EmptyScene);
            _loop.Tick(1f / 60f);
            return Measure();
        }

        private static (long, long) Measure()
        {
            // As the run report measures it: a full compacting collection, then the heap and the resident size.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return (GC.GetTotalMemory(forceFullCollection: false), self.WorkingSet64);
        }

        public void Dispose() => _loop.Dispose();
    }
}
