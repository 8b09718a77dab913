namespace Kirvane.Game.Persistence.Reactive;

/// <summary>An in-memory enumeration value that tells its listeners the new value on every set.</summary>
public sealed class ReactiveEnum<T>
    where T : struct, Enum
{
    private static readonly Action<T> Nothing = static _ => { };

    private T value;

    public ReactiveEnum(T initValue)
    {
        OnChangedEvent = Nothing;
        V = initValue;
    }

    public event Action<T> OnChangedEvent;

    public T V
    {
        get => value;
        set
        {
            this.value = value;
            OnChangedEvent(value);
        }
    }

    /// <summary>Subscribes and calls <paramref name="callback"/> at once with the current value.</summary>
    public void AddListener(Action<T> callback)
    {
        OnChangedEvent += callback;
        callback(value);
    }

    public void RemoveListener(Action<T> callback) => OnChangedEvent -= callback;
}
