namespace Kirvane.Engine.Slicing;

/// <summary>
/// Open-addressing map from a 64-bit key to an int, cleared in O(1) by a generation stamp so a cutter can reuse
/// it for every cut without allocating once it has grown to the largest cut seen.
/// </summary>
internal sealed class EdgeKeyMap
{
    private long[] _keys = new long[64];
    private int[] _values = new int[64];
    private int[] _stamps = new int[64];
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

        if (need > _keys.Length)
        {
            _keys = new long[need];
            _values = new int[need];
            _stamps = new int[need];
            _mask = need - 1;
            _generation = 1;
        }
        else if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamps);
            _generation = 1;
        }

        _count = 0;
    }

    public bool TryGet(long key, out int value)
    {
        var i = Slot(key);
        while (_stamps[i] == _generation)
        {
            if (_keys[i] == key)
            {
                value = _values[i];
                return true;
            }

            i = (i + 1) & _mask;
        }

        value = -1;
        return false;
    }

    /// <summary>Inserts or overwrites.</summary>
    public void Set(long key, int value)
    {
        if ((_count + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        var i = Slot(key);
        while (_stamps[i] == _generation)
        {
            if (_keys[i] == key)
            {
                _values[i] = value;
                return;
            }

            i = (i + 1) & _mask;
        }

        _stamps[i] = _generation;
        _keys[i] = key;
        _values[i] = value;
        _count++;
    }

    private int Slot(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & _mask;
    }

    private void Grow()
    {
        var keys = _keys;
        var values = _values;
        var stamps = _stamps;
        var gen = _generation;
        var size = keys.Length * 2;
        _keys = new long[size];
        _values = new int[size];
        _stamps = new int[size];
        _mask = size - 1;
        _generation = 1;
        _count = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            if (stamps[i] == gen)
            {
                Set(keys[i], values[i]);
            }
        }
    }
}
