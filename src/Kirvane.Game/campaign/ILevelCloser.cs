namespace Zendrik.Kirvane.Core.LevelTool;

/// <summary>The loading screen's part the finisher needs: play the closing animation, then load the next scene.</summary>
public interface ILevelCloser
{
    void CloseLevel();
}
