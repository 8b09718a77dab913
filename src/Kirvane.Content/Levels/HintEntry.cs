using Kirvane.Game.Ui.Tutorial;

namespace Kirvane.Content.Levels;

/// <summary>One placed hint: its type, the room its sources belong to, what shows it and what hides it.</summary>
public sealed class HintEntry
{
    public TutorialType Type { get; init; }

    public int Room { get; init; }

    /// <summary>Seconds the hint stays up when nothing else hides it.</summary>
    public float HideAfter { get; init; } = 3f;

    public required HintSourcesEntry Show { get; init; }

    public HintSourcesEntry Hide { get; init; } = new();
}
