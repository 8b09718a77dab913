namespace Kirvane.Game.Frame;

/// <summary>Per-frame work driven by the current scene starter's tick list.</summary>
public interface ITickable
{
    void Tick(float deltaTime);
}
