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

    public bool VSync { get; init; } = true;

    /// <summary>4× multisampling (smoother edges; costly on software OpenGL).</summary>
    public bool Multisample { get; init; } = true;

    /// <summary>Open the audio device when one exists.</summary>
    public bool Audio { get; init; } = true;
}
