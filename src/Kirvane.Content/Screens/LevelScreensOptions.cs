namespace Kirvane.Content.Screens;

/// <summary>What differs between the level scenes' screens.</summary>
public sealed class LevelScreensOptions
{
    /// <summary>Health pips shown (the player's base health).</summary>
    public int HealthPips { get; set; } = 3;

    /// <summary>Shield pips available.</summary>
    public int ShieldPips { get; set; } = 3;

    /// <summary>The tutorial variant of the main menu (its own finger and sign, no chapter strip).</summary>
    public bool TutorialMenu { get; set; }

    /// <summary>Seconds of the second-chance countdown.</summary>
    public float SecondChanceSeconds { get; set; } = 5f;

    /// <summary>Stage index of the tutorial chapter.</summary>
    public int TutorialChapter { get; set; }
}
