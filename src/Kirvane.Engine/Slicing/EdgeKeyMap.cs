namespace Kirvane.Engine.Slicing;

/// <summary>
/// Open-addressing map from a 64-bit key to an int, cleared in O(1) by a generation stamp so a cutter can reuse
/// it for every cut without allocating once it has grown to the largest cut seen. Key, value and stamp share one
/// entry so a probe touches one cache line.
/// </summary>
internal sealed class EdgeKeyMap
{
    private Entry[] _entries = new Entry[64];
    private int _mask = 63;
    private int _generation = 1;
    private int _count;

    public int Count => _count;

    /// <summary>Empties the map and makes room for about <paramref name="expected"/> keys.</summary>
    public void Clear(int expected = 0)
    {
        var need = 64;
        while (need < expected * 2)
        {
            need <<= 1;
        }

        if (need > _entries.Length)
        {
            _entries = new Entry[need];
            _mask = need - 1;
            _generation = 1;
        }
        else if (++_generation == int.MaxValue)
        {
            Array.Clear(_entries);
            _generation = 1;
        }

        _count = 0;
    }

    public bool TryGet(long key, out int value)
    {
        var entries = _entries;
        var i = Slot(key);
        while (entries[i].Stamp == _generation)
        {
            if (entries[i].Key == key)
            {
                value = entries[i].Value;
                return true;
            }

            i = (i + 1) & _mask;
        }

        value = -1;
        return false;
    }

    /// <summary>The value stored for <paramref name="key"/>, or <paramref name="value"/> after storing it (one probe).</summary>
    public int GetOrAdd(long key, int value, out bool added)
    {
        if ((_count + 1) * 2 > _entries.Length)
        {
            Grow();
        }

        var entries = _entries;
        var i = Slot(key);
        while (entries[i].Stamp == _generation)
        {
            if (entries[i].Key == key)
            {
                added = false;
                return entries[i].Value;
            }

            i = (i + 1) & _mask;
        }

        entries[i] = new Entry { Key = key, Value = value, Stamp = _generation };
        _count++;
        added = true;
        return value;
    }

    /// <summary>Inserts or overwrites.</summary>
    public void Set(long key, int value)
    {
        if ((_count + 1) * 2 > _entries.Length)
        {
            Grow();
        }

        var entries = _entries;
        var i = Slot(key);
        while (entries[i].Stamp == _generation)
        {
            if (entries[i].Key == key)
            {
                entries[i].Value = value;
                return;
            }

            i = (i + 1) & _mask;
        }

        entries[i] = new Entry { Key = key, Value = value, Stamp = _generation };
        _count++;
    }

    private int Slot(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & _mask;
    }

    private void Grow()
    {
        var old = _entries;
        var gen = _generation;
        _entries = new Entry[old.Length * 2];
        _mask = _entries.Length - 1;
        _generation = 1;
        _count = 0;
        foreach (var e in old)
        {
            if (e.Stamp == gen)
            {
                Set(e.Key, e.Value);
            }
        }
    }

    private struct Entry
    {
        public long Key;
        public int Value;
        public int Stamp;
    }
}
