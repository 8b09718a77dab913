using Kirvane.Game.Player.Input;

namespace Kirvane.Game.Enemies.Bosses;

/// <summary>What the boss mini-game asks of the screens: its own screen with the stroke input, and the reward after it.</summary>
public interface IBossMiniGameView
{
    /// <summary>The continuous swipe detector the strokes come from.</summary>
    ContinuousSwipeDetecter? GetSwipeDetecter { get; }

    /// <summary>Shows the mini-game's screen, closing the others.</summary>
    void ShowMiniGame();

    /// <summary>The hits counter shows <paramref name="hits"/>; the boss's health bar is filled to <paramref name="health"/> (0 … 1).</summary>
    void ShowProgress(int hits, float health);

    /// <summary>Shows the boss reward screen, closing the others.</summary>
    void ShowBossReward();
}
