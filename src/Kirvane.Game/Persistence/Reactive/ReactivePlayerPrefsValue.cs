using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

/// <summary>
/// A value that lives in persistent storage under <see cref="ValueName"/>. Reads always go to storage; the key
/// is written with the default when it is first created. Writes become durable with the next flush.
/// </summary>
public abstract class ReactivePlayerPrefsValue<T>
{
    private static readonly Action<T, T> Nothing = static (_, _) => { };

    protected ReactivePlayerPrefsValue(T defaultValue, string valueName)
    {
        ArgumentNullException.ThrowIfNull(valueName);
        OnChangedEvent = Nothing;
        DefaultValue = defaultValue;
        ValueName = valueName;
        if (!SavedPrefs.HasKey(valueName))
        {
            Write(defaultValue);
        }
    }

    public event Action<T, T> OnChangedEvent;

    public T DefaultValue { get; }

    public string ValueName { get; }

    public T OldValue { get; private set; } = default!;

    public T Value
    {
        get => Read();
        set
        {
            OldValue = Read();
            Write(value);
            OnChangedEvent(OldValue, value);
        }
    }

    public void AddListener(Action<T, T> callback, bool executeImmediately = true)
    {
        OnChangedEvent += callback;
        if (executeImmediately)
        {
            callback(OldValue, Value);
        }
    }

    public void RemoveListener(Action<T, T> callback) => OnChangedEvent -= callback;

    public void RemoveAllListeners() => OnChangedEvent = Nothing;

    protected abstract T Read();

    protected abstract void Write(T value);
}
