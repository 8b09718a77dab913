using Kirvane.Engine.Core;

namespace Kirvane.Game.Frame;

/// <summary>
/// Base of the game's components. The starters call these operations directly on the singletons they know;
/// nothing here is called by the engine.
/// </summary>
public abstract class ExtendedBehaviour : Behaviour
{
    public virtual void Init()
    {
    }

    public virtual void Tick(float deltaTime)
    {
    }

    public virtual void LateTick(float deltaTime)
    {
    }

    public virtual void FixedTick(float fixedDeltaTime)
    {
    }
}
