namespace Kirvane.Game.Analytics;

/// <summary>An event's parameters in the order they were put in (strings, 32-bit integers, enumeration values).</summary>
public sealed class EventParameters : List<KeyValuePair<string, object>>
{
    public void Add(string key, object value) => Add(new KeyValuePair<string, object>(key, value));

    public object? this[string key]
    {
        get
        {
            foreach (var kv in this)
            {
                if (kv.Key == key)
                {
                    return kv.Value;
                }
            }

            return null;
        }
    }
}
