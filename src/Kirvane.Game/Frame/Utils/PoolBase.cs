namespace Kirvane.Game.Frame.Utils;

/// <summary>Operations of an object pool of template copies.</summary>
public abstract class PoolBase<T>
    where T : class
{
    public abstract void InitializePool(int count);

    public abstract T Get(bool isActivate = true);

    public abstract bool Release(T go);

    public abstract void Populate();

    public abstract T Spawn();
}
