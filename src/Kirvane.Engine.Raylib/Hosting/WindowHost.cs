using System.Diagnostics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Hosting;

/// <summary>Opens the desktop window and drives the engine from it: one engine frame per drawn frame.</summary>
public static class WindowHost
{
    /// <summary>True when a display can be opened (on Linux: DISPLAY or WAYLAND_DISPLAY is set).</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Runs until the window closes, the engine asks to quit or the frame limit is reached.
    /// <paramref name="afterFrame"/> gets each frame's own work time in milliseconds.
    /// </summary>
    public static void Run(EngineLoop loop, WindowOptions options, Action<double>? afterFrame = null, Action? firstFrameDrawn = null)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        loop.FixedDeltaMode = options.FixedDelta.HasValue;
        var frames = 0;
        var sw = Stopwatch.StartNew();
        try
        {
            while (!RL.WindowShouldClose() && !loop.QuitRequested)
            {
                if (RL.IsKeyPressed(KeyboardKey.F11))
                {
                    RL.ToggleFullscreen();
                }

                var dt = options.FixedDelta ?? RL.GetFrameTime();
                if (frames == 0)
                {
                    dt = options.FixedDelta ?? 1f / 60f;
                }

                var last = options.Frames.HasValue && frames + 1 >= options.Frames.Value;
                RL.BeginDrawing();
                RL.ClearBackground(new Color(30, 30, 36, 255));
                loop.Tick(dt);
                var frameMs = loop.LastFrameMs;
                if (last && options.ScreenshotPath != null)
                {
                    TakeScreenshot(options.ScreenshotPath);
                }

                RL.EndDrawing();
                if (frames == 0)
                {
                    firstFrameDrawn?.Invoke();
                }

                frames++;
                afterFrame?.Invoke(frameMs);
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            RL.CloseWindow();
        }

        _ = sw;
    }

    private static void TakeScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, full);
            RL.UnloadImage(image);
            Log.Info($"screenshot saved to {full}");
        }
        catch (Exception e)
        {
            Log.Error($"screenshot '{path}' could not be saved: {e.Message}");
        }
    }
}
