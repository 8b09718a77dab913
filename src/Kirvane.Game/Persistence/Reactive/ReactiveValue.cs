/*
 * Keeps the current and previous value in memory and hands both to listeners. Assigning Value
 * shifts the old one, stores the new one, then notifies, even when the two are equal.
 * SetWithoutPulse overwrites both silently; Pulse repeats the stored pair.
 */
namespace Kirvane.Game.Persistence.Reactive;

/// <summary>An in-memory value that tells its listeners (old value, new value) on every set.</summary>
public class ReactiveValue<T>
{
    private static readonly Action<T, T> Nothing = static (_, _) => { };

    private T value = default!;
    private T oldValue = default!;

    public ReactiveValue(T initValue)
    {
        // Must come before the assignment below, whose setter invokes the event; the no-op
        // delegate keeps it non-null with no listeners.
        OnChangedEvent = Nothing;
        Value = initValue;
    }

    public event Action<T, T> OnChangedEvent;

    public T Value
    {
        get => value;
        set
        {
            oldValue = this.value;
            this.value = value;
            OnChangedEvent(oldValue, value);
        }
    }

    public T OldValue => oldValue;

    public static implicit operator T(ReactiveValue<T> v) => v.value;

    public void AddListener(Action<T, T> callback, bool executeImmediately = true)
    {
        OnChangedEvent += callback;
        if (executeImmediately)
        {
            // Right after construction with 5, an int listener receives (0, 5).
            callback(oldValue, value);
        }
    }

    public void RemoveListener(Action<T, T> callback) => OnChangedEvent -= callback;

    /// <summary>Notifies the listeners again without changing anything.</summary>
    public void Pulse() => OnChangedEvent(oldValue, value);

    public void SetWithoutPulse(T v)
    {
        value = v;
        oldValue = v;
    }
}
