/*
 * Opens one raylib window, runs an EngineLoop inside it and releases what it opened when the loop
 * ends. Run sets the window flags, creates the window, restores its saved place and opens audio,
 * then repeats per frame: window keys, input sample, engine tick, audio pump, optional screenshot,
 * timing and swap. OpenAudio sets the static AudioAvailable and Run's cleanup clears it. Order
 * matters: flags precede the window, the audio device precedes its stream, and teardown closes the
 * window last. Saved settings, when given, are read at the start and updated while running.
 */
using System.Diagnostics;
using Kirvane.Engine.Audio;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Raylib.Audio;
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
        // Other platforms have no such variables to test, so they report true, and a failure there
        // shows up when Run finds the window not ready.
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
        var settings = options.Settings;
        var flags = ConfigFlags.ResizableWindow;
        // Saved settings win over the option here: VSync false in the settings keeps it off even
        // when options.VSync is true.
        if (settings?.VSync ?? options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Unlike vsync, either source can switch multisampling on and neither can veto the other.
        if (options.Multisample || settings?.Multisampling == true)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(64, settings?.WindowWidth ?? options.Width), Math.Max(64, settings?.WindowHeight ?? options.Height), options.Title);
        // Returning here needs no cleanup, because audio, the settings handler and the renderer
        // are set up further down.
        if (!RL.IsWindowReady())
        {
            Log.Error("the window could not be opened (no usable display or OpenGL 3.3 driver)");
            return false;
        }

        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the engine, which gets it through RaylibInput.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        SetIcon(options.IconPath);
        if (settings != null)
        {
            PlaceWindow(settings);
        }

        OpenAudio(options.Audio);
        // The stream needs an open device, so it is created after OpenAudio has set
        // AudioAvailable. A loop without an AudioSystem gets no sink attached, and the stream then
        // plays silence.
        RaylibAudioOutput? speakers = AudioAvailable ? new RaylibAudioOutput() : null;
        var mixing = loop.GetSystem<AudioSystem>();
        if (speakers != null)
        {
            mixing?.Attach(speakers);
        }

        // These two locals mirror the window's present state. Fullscreen is switched by a toggle,
        // not set to a value, so a stale mirror would turn the next change the wrong way.
        var fullscreen = false;
        var vsync = settings?.VSync ?? options.VSync;
        // Acts on differences from the mirrors alone, so applying settings that change neither
        // fullscreen nor vsync leaves the window as it is.
        void OnApplied(UserSettings s)
        {
            if (s.Fullscreen != fullscreen)
            {
                ToggleFullscreen();
                fullscreen = s.Fullscreen;
            }

            if (s.VSync != vsync)
            {
                vsync = s.VSync;
                if (vsync)
                {
                    RL.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    RL.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }
        }

        UserSettings.Applied += OnApplied;
        // The window opens windowed, so a saved fullscreen choice takes one toggle. It comes after
        // PlaceWindow, so that the monitor holding the saved place is the one filled.
        if (settings?.Fullscreen == true)
        {
            ToggleFullscreen();
            fullscreen = true;
        }

        RaylibRenderer? renderer = null;
        // The renderer is built inside the try, so a constructor that throws still reaches the
        // cleanup, with renderer left null.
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
                    // Keeping the mirror in step stops a later OnApplied from toggling again for
                    // the same change.
                    fullscreen = !fullscreen;
                    if (settings != null)
                    {
                        settings.Fullscreen = fullscreen;
                    }
                }

                if (options.TrackFocus)
                {
                    loop.SetApplicationFocused(RL.IsWindowFocused());
                }

                // Fullscreen frames are skipped so that the saved size and place stay those of the
                // ordinary window.
                if (settings != null && !fullscreen)
                {
                    RememberPlace(settings);
                }

                if (RL.IsKeyPressed(KeyboardKey.F3))
                {
                    renderer.ShowPhysicsDebug = !renderer.ShowPhysicsDebug;
                }

                // Set before the tick, so a resize takes effect in the same frame.
                Display.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                InputState.Feed(RaylibInput.Sample());
                // The first frame has no predecessor to measure, so it uses 1/60 s; later ones use
                // raylib's measured time. FixedDelta overrides both.
                var dt = frames == 0 ? options.FixedDelta ?? 1f / 60f : options.FixedDelta ?? RL.GetFrameTime();
                // With Frames = 3 the counter runs 0, 1, 2 and this turns true at 2, since 2 + 1
                // >= 3. A limit of zero still draws one frame, because the flag is tested at the
                // end of the loop body.
                var last = options.Frames.HasValue && frames + 1 >= options.Frames.Value;

                // Drawing must be open before Tick, whose draw phase issues the render calls.
                RL.BeginDrawing();
                loop.Tick(dt);
                speakers?.Pump();
                // Counts down to 1 on the final frame. With Frames = 10 and ScreenshotCount = 3,
                // frames 7, 8 and 9 give 3, 2 and 1, and so file numbers 1, 2 and 3.
                var fromEnd = options.Frames.HasValue ? options.Frames.Value - frames : int.MaxValue;
                if (options.ScreenshotPath != null && fromEnd <= Math.Max(1, options.ScreenshotCount))
                {
                    // Rlgl queues vertices; they must reach the framebuffer before its pixels are
                    // read, and the read must come before the swap.
                    Rlgl.DrawRenderBatchActive();
                    TakeScreenshot(options.ScreenshotCount <= 1 ? options.ScreenshotPath : Numbered(options.ScreenshotPath, options.ScreenshotCount - fromEnd + 1));
                }

                // The frame's work ends when the GPU is done with it; the swap after it may wait for vsync.
                double frameMs;
                if (GlNative.Available)
                {
                    // Queued vertices go out first, or the wait would cover less than the whole
                    // frame and their cost would fall into EndDrawing, outside the measurement.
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
                // Tested after the callbacks, so the last frame is reported too.
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            // Applied is a static event: a handler left on it would outlive this run and call
            // raylib for a closed window.
            UserSettings.Applied -= OnApplied;
            if (speakers != null)
            {
                // Detaching first keeps the mixer from writing to a disposed sink. The stream is
                // released while its device is still open.
                mixing?.Detach(speakers);
                speakers.Dispose();
            }

            if (renderer != null)
            {
                // Disposal comes before CloseWindow, which takes the OpenGL context with it.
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

        // Raylib's log is muted for the probe alone, then returns to the Warning level that Run
        // chose.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.InitAudioDevice();
        AudioAvailable = RL.IsAudioDeviceReady();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!AudioAvailable)
        {
            Log.Info("no audio device; sound is off");
        }
    }

    /// <summary>
    /// On Linux, looks for a sound server first (PULSE_SERVER, or a PulseAudio or PipeWire socket
    /// in the runtime directory), then for a card in the kernel's list.
    /// </summary>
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
            // A missing file raises a subtype of IOException, so a system without ALSA counts as
            // having no device.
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

    private static void SetIcon(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            return;
        }

        var image = RL.LoadImage(path);
        // An image that failed to load has zero width. The icon is then skipped, while UnloadImage
        // still runs for either outcome.
        if (image.Width > 0)
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
        }

        RL.UnloadImage(image);
    }

    /// <summary>Puts the window where it was last time, if that place is still on a monitor.</summary>
    private static void PlaceWindow(UserSettings s)
    {
        if (s.WindowX < 0 || s.WindowY < 0)
        {
            return;
        }

        var monitors = RL.GetMonitorCount();
        for (var m = 0; m < monitors; m++)
        {
            var p = RL.GetMonitorPosition(m);
            // The top-left corner must lie at least 40 pixels inside the right and bottom edges,
            // so some of the window can be grabbed. On a 1920-wide monitor at 0, x = 1879 passes
            // and 1880 does not.
            if (s.WindowX >= p.X && s.WindowY >= p.Y && s.WindowX < p.X + RL.GetMonitorWidth(m) - 40 && s.WindowY < p.Y + RL.GetMonitorHeight(m) - 40)
            {
                RL.SetWindowPosition(s.WindowX, s.WindowY);
                return;
            }
        }
    }

    private static void RememberPlace(UserSettings s)
    {
        // The lower bounds match the minimum size Run gives the window.
        s.WindowWidth = Math.Max(180, RL.GetScreenWidth());
        s.WindowHeight = Math.Max(320, RL.GetScreenHeight());
        var p = RL.GetWindowPosition();
        // A non-finite or negative position keeps the place remembered earlier; PlaceWindow
        // ignores negative values anyway.
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && p.X >= 0 && p.Y >= 0)
        {
            s.WindowX = (int)p.X;
            s.WindowY = (int)p.Y;
        }
    }

    private static void ToggleFullscreen()
    {
        // Borderless fullscreen keeps the desktop resolution and switches back cleanly.
        RL.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Puts the number before the extension: "shots/a.png" with 2 gives "shots/a-2.png".
    /// </summary>
    private static string Numbered(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{n}{Path.GetExtension(path)}");

    /// <summary>
    /// Failures are logged and not thrown, so a bad path does not end the frame loop.
    /// </summary>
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
