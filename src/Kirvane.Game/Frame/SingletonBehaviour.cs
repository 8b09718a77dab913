namespace Kirvane.Game.Frame;

/// <summary>A component that registers itself as the single instance of its type as soon as it is created.</summary>
public abstract class SingletonBehaviour : ExtendedBehaviour
{
    public abstract void InitSingleton();

    protected override void Awake() => InitSingleton();
}
