/*
 * Boots the game headless over a chosen data folder and lets a test step it frame by frame. Much
 * of the state is static (data folder, level changer, services), so fixtures must follow one
 * another and be disposed before the next begins.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Services;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Platform;

namespace Kirvane.Content.Tests.Startup;

/// <summary>One run of the game over a data folder of its own (reused across runs to test second launches).</summary>
internal sealed class StartupFixture : IDisposable
{
    public StartupFixture(string dataDir, Action<EngineLoop>? register = null, bool reset = false, float frameDelta = 1f / 60f)
    {
        DataPaths.DataDir = dataDir;
        LevelChanger.ResetStatics();
        Loop = EngineSetup.CreateDefault();
        // The data folder is set before this call, and the analytics provider after it, so that
        // the recording one is in place whatever Install has set.
        GameBootstrap.Install(Loop, new BootOptions { Headless = true, Reset = reset });
        register?.Invoke(Loop);
        Analytics = new MemoryAnalyticsProvider();
        GameServices.Analytics = Analytics;
        Host = new HeadlessHost(Loop, frameDelta);
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public MemoryAnalyticsProvider Analytics { get; }

    public IReadOnlyList<string> History => Loop.Scenes.History;

    public void Open(string scene, int frames)
    {
        Loop.Scenes.LoadSceneNow(scene);
        Host.Run(frames);
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown();
        Loop.Dispose();
        LevelChanger.ResetStatics();
    }

    /// <summary>
    /// Only makes up a path; passing the same one to a second fixture plays a restart.
    /// </summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "kirvane-start-" + Guid.NewGuid().ToString("N"));
}
