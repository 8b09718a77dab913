/*
 * Runs the program once, from the command line to the exit code. It sets up the data folder, log,
 * engine loop and settings, loads the first scene, and then drives the loop either headless or
 * through the window host. Both ways feed the same trace, frame statistics, scene times and wrap
 * counter after each frame, and the optional report is built from these. The exit code is 0 for
 * success, 1 for an exception caught during the run, 2 for a bad command line or unknown scene, 3
 * for logged errors under --fail-on-error and 4 for no display or window.
 */
using System.Diagnostics;
using Kirvane;
using Kirvane.Automation;
using Kirvane.Content;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Raylib.Hosting;

// Started before anything else, so that the time to the first window frame includes parsing,
// engine setup and scene loading.
var started = Stopwatch.StartNew();
var options = CommandLine.Parse(args, out var parseError);
if (options == null)
{
    Console.Error.WriteLine($"Kirvane: {parseError}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (!options.Headless && !WindowHost.DisplayAvailable())
{
    Console.Error.WriteLine("Kirvane: no display is available (DISPLAY is not set). Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Kirvane -c Release");
    return 4;
}

// Has to come before the log file is created, because its path is built from DataPaths.DataDir.
if (options.DataDir != null)
{
    DataPaths.DataDir = options.DataDir;
}

FileLogSink? fileLog = null;
try
{
    Directory.CreateDirectory(DataPaths.DataDir);
    fileLog = new FileLogSink(Path.Combine(DataPaths.DataDir, "kirvane.log"));
    Log.AddSink(fileLog);
}
catch (Exception e)
{
    // The run goes on without a log file; fileLog is then still null, which the clean-up at the
    // end allows for.
    Log.Warning($"data folder '{DataPaths.DataDir}' is not writable: {e.Message}");
}

var loop = EngineSetup.CreateDefault(options.Seed);
UserSettings.Current = UserSettings.Load(UserSettings.DefaultPath);
var wav = options.AudioOut != null ? new Kirvane.Engine.Audio.WavWriter(options.AudioOut) : null;
if (wav != null)
{
    loop.GetSystem<Kirvane.Engine.Audio.AudioSystem>()?.Attach(wav);
}

var stats = new FrameStats();
var sceneSeconds = new SceneSeconds();
var wraps = new WrapWatch(options.UntilWrapped);
RunTrace? trace = null;
double? firstFrameMs = null;
var exitCode = 0;
try
{
    // OpenMenuAtFrame is 20 frames before the end, counting 600 frames if none were given: 580 by
    // default. With --frames 10 the sum is -10, which Math.Max lifts to 1.
    GameBootstrap.Install(loop, new BootOptions
    {
        Scene = options.Scene,
        Headless = options.Headless,
        Autopilot = options.Autopilot,
        Reset = options.Reset,
        DebugScreen = !options.Autopilot || options.DebugScreen || options.Menu == "debug",
        OpenMenu = options.Menu,
        OpenMenuAtFrame = Math.Max(1, (options.Frames ?? 600) - 20),
    });
    UserSettings.Current.Apply();

    if (options.Autopilot)
    {
        Autopilot.Install(loop);
    }

    if (options.Trace != null)
    {
        trace = RunTrace.Open(options.Trace, options.TraceObjectsFrom);
    }

    var first = options.Scene ?? GameBootstrap.FirstScene;
    if (!loop.Scenes.LoadSceneNow(first))
    {
        Console.Error.WriteLine($"Kirvane: scene '{first}' does not exist. Known scenes: {string.Join(", ", loop.Scenes.RegisteredNames.Order())}");
        exitCode = 2;
    }
    else
    {
        // Started after the scene has loaded, so the real seconds in the report leave out setup
        // and loading.
        var real = Stopwatch.StartNew();
        if (options.Headless)
        {
            var host = new HeadlessHost(loop, options.FixedDt ?? 1f / 60f);
            var frames = options.Frames ?? 600;
            for (var i = 0; i < frames && !loop.QuitRequested; i++)
            {
                // Tick comes first because the trace and the statistics read the state it leaves
                // behind.
                loop.Tick(host.FrameDelta);
                trace?.AfterFrame(loop);
                stats.Record(loop.LastFrameMs, loop.Scenes.Active?.Name);
                sceneSeconds.Record(loop.Scenes.Active?.Name, Kirvane.Engine.Timing.Time.TimeSinceStart);
                if (wraps.AfterFrame(loop.Scenes.Active?.Name))
                {
                    break;
                }
            }

            if (options.Screenshot != null)
            {
                Log.Warning("--screenshot needs a window; nothing was saved in a headless run");
            }
        }
        else
        {
            var opened = WindowHost.Run(
                loop,
                new WindowOptions
                {
                    FixedDelta = options.FixedDt,
                    Frames = options.Frames,
                    ScreenshotPath = options.Screenshot,
                    ScreenshotCount = options.ScreenshotCount,
                    Settings = UserSettings.Current,
                    TrackFocus = !options.Autopilot,
                    IconPath = Path.Combine(AppContext.BaseDirectory, "assets", "icons", "kirvane.png"),
                },
                ms =>
                {
                    trace?.AfterFrame(loop);
                    stats.Record(ms, loop.Scenes.Active?.Name);
                    sceneSeconds.Record(loop.Scenes.Active?.Name, Kirvane.Engine.Timing.Time.TimeSinceStart);
                    // The host owns the frame loop here, so the callback can only ask it to quit,
                    // where the headless branch simply breaks.
                    if (wraps.AfterFrame(loop.Scenes.Active?.Name))
                    {
                        loop.RequestQuit();
                    }
                },
                () => firstFrameMs = started.Elapsed.TotalMilliseconds);
            if (opened)
            {
                UserSettings.Current.Save(UserSettings.DefaultPath);
            }
            else
            {
                Console.Error.WriteLine("Kirvane: the window could not be opened. Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Kirvane -c Release");
                exitCode = 4;
            }
        }

        // Reached after a failed window start as well, but not after an exception or an unknown
        // scene.
        if (options.Report != null)
        {
            sceneSeconds.Finish();
            var report = RunReport.Build(stats, Kirvane.Engine.Timing.Time.TimeSinceStart, real.Elapsed.TotalSeconds, loop.Scenes.History, firstFrameMs);
            RunReport.AddCampaignRounds(report, sceneSeconds, wraps);
            RunReport.Write(options.Report, report);
        }
    }
}
catch (Exception e)
{
    Log.Exception(e, "fatal");
    exitCode = 1;
}
finally
{
    // The file log is closed last, so that messages logged while the rest shuts down can still
    // reach it.
    trace?.Dispose();
    GameBootstrap.Shutdown();
    wav?.Dispose();
    loop.Dispose();
    fileLog?.Dispose();
}

// Checked after shutdown, so errors logged there count too. Only a 0 is replaced, which keeps the
// more specific codes 1, 2 and 4.
if (exitCode == 0 && options.FailOnError && Log.ErrorCount > 0)
{
    Console.Error.WriteLine($"Kirvane: {Log.ErrorCount} error(s) were logged (--fail-on-error)");
    exitCode = 3;
}

return exitCode;
