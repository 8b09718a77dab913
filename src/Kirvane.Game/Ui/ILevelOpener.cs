namespace Kirvane.Game.Ui;

/// <summary>The loading screen's part the manager needs at scene start: it opens the level over the scene.</summary>
public interface ILevelOpener
{
    void OpenLevel();
}
