namespace Kirvane.Content.Screens;

/// <summary>Which moment of a run the screens arena plays out by itself.</summary>
public enum ScreensArenaStage
{
    /// <summary>The main menu over the level, waiting for the first touch.</summary>
    Menu,

    /// <summary>The first touch has been made: the HUD during the fight.</summary>
    Hud,

    /// <summary>The HUD as a quick triple kill settles: the streak sign with its slow motion.</summary>
    Streak,

    /// <summary>The player is hit until dead: the second chance with its countdown.</summary>
    Death,

    /// <summary>The player dies and declines: the lose screen.</summary>
    Lose,

    /// <summary>The player dies and asks for the revive video: the house ad over everything.</summary>
    Ad,

    /// <summary>The boss reward cards, priced around 1234 coins held for the moment (nothing is stored).</summary>
    Reward,

    /// <summary>The katana shop from the main menu with its live preview, 1234 coins held (nothing is stored).</summary>
    Shop,

    /// <summary>Coins thrown in front of the player shrink into view and fly to the counter (nothing is stored).</summary>
    Coins,
}
