namespace Kirvane.Game.Enemies;

/// <summary>What the game screen shows of the remaining enemies; a dying enemy reports itself through it.</summary>
public interface IEnemiesCountView
{
    void ChangeEnemiesCount(int delta);
}
