using Kirvane.Content.Themes;

namespace Kirvane.Content.Levels;

/// <summary>A level scene as authored in <c>levels/&lt;scene&gt;.json</c>: its look and its rooms in path order.</summary>
public sealed class LevelFile
{
    public required string Scene { get; init; }

    public StageTheme Theme { get; init; }

    /// <summary>Whether the level starts in the elevator cabin (its doors open a second after the start).</summary>
    public bool Elevator { get; init; } = true;

    /// <summary>Seconds between the win and the closing of the level.</summary>
    public float FinishDelay { get; init; } = 1.5f;

    public int PlayerHealth { get; init; } = 5;

    public float PlayerSpeed { get; init; } = 3.5f;

    /// <summary>Gameplay rooms; the last one is the level's last room, with the finish at its far end.</summary>
    public required IReadOnlyList<RoomEntry> Rooms { get; init; }

    /// <summary>Camera direction triggers in path order (the file's "camera" block).</summary>
    public IReadOnlyList<CameraTurnEntry> CameraTurns { get; init; } = [];

    /// <summary>Where the finish camera animation starts, when the level places one.</summary>
    public CameraFinishEntry? CameraFinish { get; init; }

    /// <summary>The level's hints; null without a tutorial block, or when that block was refused (<see cref="TutorialError"/>).</summary>
    public TutorialEntry? Tutorial { get; init; }

    /// <summary>Why the tutorial block was refused (the level itself plays on without hints).</summary>
    public string? TutorialError { get; init; }
}
