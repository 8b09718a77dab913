using Kirvane.Engine.Core;

namespace Kirvane.Game.Frame.Utils;

/// <summary>
/// A first-in first-out pool of copies of a template component's object. Copies are made under
/// <c>parent</c>, initialised when they implement <see cref="IInitable"/> and kept switched off while idle.
/// </summary>
public sealed class Pool<T> : PoolBase<T>
    where T : Component
{
    private readonly Queue<T> pool = new();
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Transform? parent;

    public Pool(T template, int count, Transform? parent)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        this.parent = parent;
        InitializePool(count);
    }

    public T Template { get; }

    public int IdleCount => pool.Count;

    public override void InitializePool(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Populate();
        }
    }

    public override T Get(bool isActivate = true)
    {
        T item;
        do
        {
            item = pool.Count > 0 ? pool.Dequeue() : Spawn();
            _idle.Remove(item);
        }
        while (item.IsDestroyed); // a copy destroyed by its scene is dropped, not handed out

        item.GameObject.SetActive(isActivate);
        return item;
    }

    public override bool Release(T go)
    {
        if (go == null || go.IsDestroyed || _idle.Contains(go))
        {
            return false;
        }

        go.GameObject.SetActive(false);
        pool.Enqueue(go);
        _idle.Add(go);
        return true;
    }

    public override void Populate()
    {
        var item = Spawn();
        pool.Enqueue(item);
        _idle.Add(item);
    }

    public override T Spawn()
    {
        var copy = SceneObject.Instantiate(Template, parent);
        if (copy is IInitable initable)
        {
            initable.Init();
        }

        copy.GameObject.SetActive(false);
        return copy;
    }

    /// <summary>Releases every element of <paramref name="list"/>, taking them from the front.</summary>
    public void ResetFromList(List<T> list)
    {
        while (list.Count > 0)
        {
            var item = list[0];
            list.RemoveAt(0);
            Release(item);
        }
    }

    public void ResetFromList(List<T> list, int index)
    {
        var item = list[index];
        list.RemoveAt(index);
        Release(item);
    }

    public void ResetFromList(List<T> list, T item)
    {
        if (list.Remove(item))
        {
            Release(item);
        }
    }
}
