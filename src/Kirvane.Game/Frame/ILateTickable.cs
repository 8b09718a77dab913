namespace Kirvane.Game.Frame;

/// <summary>Work run in the late phase of the frame by the current scene starter.</summary>
public interface ILateTickable
{
    void LateTick(float deltaTime);
}
