using Kirvane.Engine.Hosting;

namespace Kirvane.Engine.Raylib.Hosting;

/// <summary>How the desktop window is opened and driven.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Kirvane";

    /// <summary>Fixed frame delta instead of the measured one (repeatable runs).</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame as PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Save this many of the last frames instead (with <see cref="Frames"/>), numbered from 1 before the
    /// extension, to see motion frame by frame.
    /// </summary>
    public int ScreenshotCount { get; init; } = 1;

    public bool VSync { get; init; } = true;

    /// <summary>
    /// 4× multisampling: smoother edges, but about 4 ms a frame on software OpenGL, so it is off unless
    /// KIRVANE_MSAA=1 is set.
    /// </summary>
    public bool Multisample { get; init; } = Environment.GetEnvironmentVariable("KIRVANE_MSAA") == "1";

    /// <summary>Open the audio device when one exists.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// The player's settings: the window opens at their size, place, full-screen, vsync and multisampling
    /// choices, follows later changes, and writes its size and place back when it closes.
    /// </summary>
    public UserSettings? Settings { get; init; }

    /// <summary>Tell the engine when the window gains or loses focus (off for unattended runs).</summary>
    public bool TrackFocus { get; init; } = true;

    /// <summary>PNG shown as the window's icon.</summary>
    public string? IconPath { get; init; }
}
