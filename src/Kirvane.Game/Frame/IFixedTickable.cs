namespace Kirvane.Game.Frame;

/// <summary>Work run on every physics step by the current scene starter.</summary>
public interface IFixedTickable
{
    void FixedTick(float fixedDeltaTime);
}
