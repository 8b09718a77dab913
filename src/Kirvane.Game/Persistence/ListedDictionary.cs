/*
 * Puts dictionary-style calls over a public list of key and value entries. Lookups, Add and
 * SetValue find their entry through IndexOf, while Remove filters the list directly. Add only
 * inserts and SetValue only overwrites, so storing under a key that may or may not be present
 * takes both calls.
 */
namespace Kirvane.Game.Persistence;

/// <summary>
/// An authored lookup table: entries keep the order in which they were authored or added, lookups are linear
/// searches with the key type's equality, and the indexer never adds.
/// </summary>
[Serializable]
public sealed class ListedDictionary<TKey, TValue>
{
    public string name;
    public List<KeyValueContainer<TKey, TValue>> entries = new();

    public ListedDictionary(string name)
    {
        this.name = name;
    }

    /// <summary>
    /// Copies the keys on each read, so changing the result leaves the table as it was; take it
    /// once before a loop.
    /// </summary>
    public List<TKey> Keys
    {
        get
        {
            var list = new List<TKey>(entries.Count);
            foreach (var e in entries)
            {
                list.Add(e.Key);
            }

            return list;
        }
    }

    public List<TValue> Values
    {
        get
        {
            var list = new List<TValue>(entries.Count);
            foreach (var e in entries)
            {
                list.Add(e.Value);
            }

            return list;
        }
    }

    public int Count => entries.Count;

    public TValue this[TKey key]
    {
        // A missing key gives the type's default, just as a stored default does; TryGetValue tells
        // the two apart.
        get => TryGetValue(key, out var v) ? v : default!;
        set => SetValue(key, value);
    }

    /// <summary>
    /// A key already present keeps its value: Add(k, 1) then Add(k, 2) leaves 1.
    /// </summary>
    public void Add(TKey key, TValue value)
    {
        if (!ContainsKey(key))
        {
            entries.Add(new KeyValueContainer<TKey, TValue>(key, value));
        }
    }

    /// <summary>
    /// An absent key is ignored without any sign to the caller.
    /// </summary>
    public void SetValue(TKey key, TValue value)
    {
        var i = IndexOf(key);
        if (i >= 0)
        {
            entries[i].Value = value;
        }
    }

    public void Remove(TKey key) => entries.RemoveAll(e => EqualityComparer<TKey>.Default.Equals(e.Key, key));

    public bool ContainsKey(TKey key) => IndexOf(key) >= 0;

    public bool ContainsValue(TValue value)
    {
        foreach (var e in entries)
        {
            if (EqualityComparer<TValue>.Default.Equals(e.Value, value))
            {
                return true;
            }
        }

        return false;
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? entries[i].Value : default!;
        return i >= 0;
    }

    /// <summary>
    /// Returns the first match or -1. Duplicate keys can enter through the public list; the later
    /// ones stay hidden here, but Remove drops them all.
    /// </summary>
    private int IndexOf(TKey key)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (EqualityComparer<TKey>.Default.Equals(entries[i].Key, key))
            {
                return i;
            }
        }

        return -1;
    }
}
