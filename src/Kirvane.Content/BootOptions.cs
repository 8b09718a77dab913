namespace Kirvane.Content;

/// <summary>What the executable (or a test) asks of the game at start-up.</summary>
public sealed class BootOptions
{
    /// <summary>The scene to open instead of the first scene.</summary>
    public string? Scene { get; init; }

    public bool Headless { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>Start from empty saved data.</summary>
    public bool Reset { get; init; }

    /// <summary>F1 opens the debug screen (every build; unattended runs only when asked).</summary>
    public bool DebugScreen { get; init; } = true;

    /// <summary>A desktop menu to open at <see cref="OpenMenuAtFrame"/> ("pause", "settings" or "debug"; screenshots).</summary>
    public string? OpenMenu { get; init; }

    public int OpenMenuAtFrame { get; init; }
}
