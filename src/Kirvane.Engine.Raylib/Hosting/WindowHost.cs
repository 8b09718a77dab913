using System.Diagnostics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Kirvane.Engine.Raylib.Input;
using Kirvane.Engine.Raylib.Rendering;
using Kirvane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Hosting;

/// <summary>
/// Opens the desktop window and drives the engine from it: each drawn frame samples input, ticks the engine
/// (whose draw phase renders through <see cref="RaylibRenderer"/>) and presents. F11 toggles fullscreen, F3 the
/// physics debug view.
/// </summary>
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

    /// <summary>True while the audio device is open.</summary>
    public static bool AudioAvailable { get; private set; }

    /// <summary>
    /// Runs until the window closes, the engine asks to quit or the frame limit is reached; false when no window
    /// could be opened. <paramref name="afterFrame"/> gets each frame's own work time in milliseconds: input,
    /// simulation and drawing until the GPU finished, without the buffer swap's wait for vsync.
    /// </summary>
    public static bool Run(EngineLoop loop, WindowOptions options, Action<double>? afterFrame = null, Action? firstFrameDrawn = null)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("the window could not be opened (no usable display or OpenGL 3.3 driver)");
            return false;
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        OpenAudio(options.Audio);

        RaylibRenderer? renderer = null;
        try
        {
            renderer = new RaylibRenderer();
            loop.AddSystem(renderer);
            Display.HasWindow = true;
            loop.FixedDeltaMode = options.FixedDelta.HasValue;
            var frames = 0;
            var sw = new Stopwatch();
            while (!RL.WindowShouldClose() && !loop.QuitRequested)
            {
                sw.Restart();
                if (RL.IsKeyPressed(KeyboardKey.F11))
                {
                    ToggleFullscreen();
                }

                if (RL.IsKeyPressed(KeyboardKey.F3))
                {
                    renderer.ShowPhysicsDebug = !renderer.ShowPhysicsDebug;
                }

                Display.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                InputState.Feed(RaylibInput.Sample());
                var dt = frames == 0 ? options.FixedDelta ?? 1f / 60f : options.FixedDelta ?? RL.GetFrameTime();
                var last = options.Frames.HasValue && frames + 1 >= options.Frames.Value;

                RL.BeginDrawing();
                loop.Tick(dt);
                if (last && options.ScreenshotPath != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    TakeScreenshot(options.ScreenshotPath);
                }

                // The frame's work ends when the GPU is done with it; the swap after it may wait for vsync.
                double frameMs;
                if (GlNative.Available)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlNative.Finish();
                    frameMs = sw.Elapsed.TotalMilliseconds;
                    RL.EndDrawing();
                }
                else
                {
                    RL.EndDrawing();
                    frameMs = sw.Elapsed.TotalMilliseconds;
                }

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
            if (renderer != null)
            {
                loop.RemoveSystem(renderer);
                renderer.Dispose();
            }

            Display.HasWindow = false;
            if (AudioAvailable)
            {
                RL.CloseAudioDevice();
                AudioAvailable = false;
            }

            RL.CloseWindow();
        }

        return true;
    }

    private static void OpenAudio(bool wanted)
    {
        if (!wanted)
        {
            return;
        }

        // Machines without a sound device (CI, servers) are normal: no noise in the log about it. Probing ALSA
        // without a card makes the system library print to stderr, so look first.
        if (!SoundDeviceLikely())
        {
            Log.Info("no audio device; sound is off");
            return;
        }

        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.InitAudioDevice();
        AudioAvailable = RL.IsAudioDeviceReady();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!AudioAvailable)
        {
            Log.Info("no audio device; sound is off");
        }
    }

    private static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))))
        {
            return true;
        }

        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return !string.IsNullOrWhiteSpace(cards) && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void ToggleFullscreen()
    {
        // Borderless fullscreen keeps the desktop resolution and switches back cleanly.
        RL.ToggleBorderlessWindowed();
    }

    private static void TakeScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok)
            {
                Log.Info($"screenshot saved to {full}");
            }
            else
            {
                Log.Error($"screenshot '{full}' could not be written");
            }
        }
        catch (Exception e)
        {
            Log.Error($"screenshot '{path}' could not be saved: {e.Message}");
        }
    }
}
