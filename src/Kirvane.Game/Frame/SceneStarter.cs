namespace Kirvane.Game.Frame;

/// <summary>
/// The starter every scene kind uses: it runs its <see cref="StartupOrder"/> when the scene starts and ticks
/// the order's singletons each frame. The concrete starters only say which order is theirs.
/// </summary>
public abstract class SceneStarter : StarterBehaviour
{
    /// <summary>This scene's order; read when the scene starts.</summary>
    public abstract StartupOrder Order { get; }

    protected override void InitSingletons() => Order.RunInit();

    protected override void TickSingletons(float deltaTime) => Order.Tick(deltaTime);

    protected override void LateTickSingletons(float deltaTime) => Order.LateTick(deltaTime);

    protected override void FixedTickSingletons(float fixedDeltaTime) => Order.FixedTick(fixedDeltaTime);
}
