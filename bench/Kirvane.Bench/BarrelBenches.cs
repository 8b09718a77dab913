using System.Diagnostics;
using Kirvane.Content.Arena;
using Kirvane.Content.Levels;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Game.Campaign;

namespace Kirvane.Bench;

/// <summary>
/// Barrel blasts: three barrels of one kind in a chain among sixty enemies. Each sample builds the room, strikes
/// the first barrel and steps the frames of the blast; the figures are per frame of the blast (the strike counts
/// in its frame): the 95th percentile and the worst of the work, and the most any one frame allocated, over the
/// samples after the warm-up.
/// Budgets: 4 ms p95 of work, 64 KB in any frame. With BARREL_FRAMES=1 in the environment each sample also prints
/// every blast frame's work and allocation (to stderr), which shows which frame breaks a budget.
/// </summary>
public static class BarrelBenches
{
    // BARREL_BLAST_FRAMES=n steps n frames of the blast instead (40 also covers the coins the victims throw).
    private static readonly int BlastFrames =
        int.TryParse(Environment.GetEnvironmentVariable("BARREL_BLAST_FRAMES"), out var n) && n > 0 ? n : 20;

    public static void Register()
    {
        foreach (var kind in Enum.GetValues<BarrelKind>())
        {
            BenchRunner.Add(new BenchCase
            {
                Name = $"barrel.{kind.ToString().ToLowerInvariant()}_3_among_60",
                Samples = 6,
                Warmup = 1,
                Setup = () => new BlastState(kind),
                Body = s => ((BlastState)s).Blast(),
                Extra = (s, _) => ((BlastState)s).Figures(),
            });
        }
    }

    private sealed class BlastState : IDisposable
    {
        private readonly EngineLoop _loop = EngineSetup.CreateDefault();
        private readonly HeadlessHost _host;
        private readonly List<double> _frameUs = new();
        private readonly List<long> _frameBytes = new();
        private int _killed;
        private int _runs;

        public BlastState(BarrelKind kind)
        {
            // BARREL_SLOTS=n tries another ragdoll budget.
            if (int.TryParse(Environment.GetEnvironmentVariable("BARREL_SLOTS"), out var slots) && slots >= 0)
            {
                Kirvane.Game.Obstacles.RagdollBudget.Slots = slots;
            }

            _host = new HeadlessHost(_loop, 1f / 60f);

            // The pools the game fills when it starts (the bench has no initial scene to do it).
            Kirvane.Engine.Tweens.TweenSystem.Current?.SetCapacity(InitialSceneBuilder.TWEEN_CAPACITY, InitialSceneBuilder.SEQUENCE_CAPACITY);
            var file = BarrelRoom.Chain("BenchBarrels", 3, 60, 0, [kind]);
            _loop.Scenes.Register("BenchBarrels", s => LevelSceneBuilder.Build(s, file));
        }

        public void Blast()
        {
            _loop.Scenes.LoadSceneNow("BenchBarrels");
            _host.Run(5);
            var room = _loop.Scenes.Active.FindObjectOfType<RoomsContainer>()!.GetCurrentRoom()!;
            var barrels = room.GetExplodingBarrels();
            var enemies = room.GetAliveEnemies();
            for (var frame = 0; frame < BlastFrames; frame++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                if (frame == 0)
                {
                    barrels[0].baseSlicer!.OnValidateSlice.Invoke();
                }

                _host.Run(1);
                _frameUs.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                _frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            }

            _killed = enemies.Count(e => e.IsDead);
            if (Environment.GetEnvironmentVariable("BARREL_FRAMES") == "1")
            {
                var n = _frameUs.Count;
                Console.Error.WriteLine(string.Join(" ", Enumerable.Range(n - BlastFrames, BlastFrames).Select(i => $"{_frameUs[i] / 1000:F1}ms/{_frameBytes[i] / 1024}K")));
            }

            // The warm-up run (first use of every code path in the process) is left out of the per-frame figures;
            // each sample still loads its scene afresh, so what a room pays on its first blast is measured.
            if (++_runs == 1)
            {
                _frameUs.Clear();
                _frameBytes.Clear();
            }
        }

        public IEnumerable<(string, double)> Figures()
        {
            var sorted = _frameUs.Order().ToArray();
            var p95 = sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.95) - 1)];
            var worstBytes = _frameBytes.Max();
            return
            [
                ("blast_frame_p95_us", p95),
                ("blast_frame_max_us", sorted[^1]),
                ("blast_frame_max_alloc_kb", worstBytes / 1024.0),
                ("killed", _killed),
                ("budget_p95_us", 4000),
                ("budget_alloc_kb", 64),
                ("within_budget", p95 <= 4000 && worstBytes <= 64 * 1024 ? 1 : 0),
            ];
        }

        public void Dispose() => _loop.Dispose();
    }
}
