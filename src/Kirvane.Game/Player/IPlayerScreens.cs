namespace Kirvane.Game.Player;

/// <summary>The screens the player's life switches: the second chance at death, the game screen on a new life.</summary>
public interface IPlayerScreens
{
    void ShowSecondChance();

    void ShowGame();
}
