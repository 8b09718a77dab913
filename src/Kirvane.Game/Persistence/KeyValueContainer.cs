/*
 * Pairs a key with a value; as a class, it can be changed in place while it sits in a list.
 */
namespace Kirvane.Game.Persistence;

[Serializable]
public sealed class KeyValueContainer<TKey, TValue>
{
    public TKey Key;
    public TValue Value;

    public KeyValueContainer(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }
}
