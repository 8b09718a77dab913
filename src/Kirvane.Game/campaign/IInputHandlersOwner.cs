namespace Zendrik.Kirvane.Core.LevelTool;

/// <summary>The game screen's part the finisher needs: stop taking the player's input.</summary>
public interface IInputHandlersOwner
{
    void TurnOffHandlers();
}
