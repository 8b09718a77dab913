using Kirvane.Automation;
using Kirvane.Content;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Game.Campaign.Progress;

namespace Kirvane.Bench;

/// <summary>
/// Allocation of steady play, as a player meets it: the autopilot plays from empty saved data through the
/// tutorials and the first stages (FRAMES frames at 1/60 s, 30,000 unless KIRVANE_BENCH_PLAY_FRAMES says), and each
/// scene's frames after its first second count, as in the run report. The figure judged is the worst scene's bytes a
/// frame (budget 1 KB); every scene's own figure is printed too. The whole campaign is the run report's job
/// (`--report`, `gc_alloc_bytes_per_frame_by_scene`); this case keeps the early stages in view between such runs.
/// </summary>
public static class PlayAllocBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "frame.steady_play_alloc",
            Samples = 1,
            Warmup = 0,
            Setup = () => new PlayState(),
            Body = s => ((PlayState)s).Run(),
            BytesBudget = 1024,
            BytesFigure = s => ((PlayState)s).Worst,
            Extra = (s, _) => ((PlayState)s).Figures(),
        });
    }

    private sealed class PlayState : IDisposable
    {
        private static readonly int Frames =
            int.TryParse(Environment.GetEnvironmentVariable("KIRVANE_BENCH_PLAY_FRAMES"), out var n) && n > 0 ? n : 30_000;

        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kirvane-bench-play-" + Guid.NewGuid().ToString("N"));
        private readonly EngineLoop _loop;
        private readonly FrameStats _stats = new();

        public PlayState()
        {
            InputState.Reset();
            DataPaths.DataDir = _dataDir;
            LevelChanger.ResetStatics();
            _loop = EngineSetup.CreateDefault();
            GameBootstrap.Install(_loop, new BootOptions { Headless = true, Autopilot = true, Reset = true, DebugScreen = false });
            Autopilot.Install(_loop);
        }

        public double Worst { get; private set; }

        public void Run()
        {
            _loop.Scenes.LoadSceneNow(GameBootstrap.FirstScene);
            var host = new HeadlessHost(_loop, 1f / 60f);
            for (var i = 0; i < Frames && !_loop.QuitRequested; i++)
            {
                _loop.Tick(host.FrameDelta);
                _stats.Record(_loop.LastFrameMs, _loop.Scenes.Active?.Name);
            }

            foreach (var (bytes, frames) in _stats.AllocByScene.Values)
            {
                if (frames > 0)
                {
                    Worst = Math.Max(Worst, bytes / (double)frames);
                }
            }
        }

        public IEnumerable<(string, double)> Figures()
        {
            var figures = new List<(string, double)> { ("worst_scene_bytes_per_frame", Worst), ("scenes", _stats.AllocByScene.Count) };
            foreach (var (scene, (bytes, frames)) in _stats.AllocByScene)
            {
                if (frames <= 0)
                {
                    continue;
                }

                figures.Add((scene + "_bytes_per_frame", bytes / (double)frames));
            }

            return figures;
        }

        public void Dispose()
        {
            GameBootstrap.Shutdown();
            _loop.Dispose();
            LevelChanger.ResetStatics();
            InputState.Reset();
            try
            {
                Directory.Delete(_dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
