namespace Kirvane.Engine.Rendering;

/// <summary>
/// Arrays of one element type kept by exact length for <see cref="MeshArrayPool"/>. Exact lengths because every
/// reader of a <see cref="Mesh"/> takes an array's length as its count. Locked: cuts rent on worker threads while
/// the main thread returns the arrays of released pieces.
/// </summary>
internal sealed class MeshArrayBucket<T>
{
    private readonly Dictionary<int, Stack<T[]>> _byLength = new();
    private readonly object _gate = new();
    private long _pooledElements;

    /// <summary>Upper bound of the elements held, so that a burst of cuts does not pin memory for the whole run.</summary>
    public long MaxElements { get; set; } = 1 << 20;

    /// <summary>Arrays of one length held at most; more are left to the collector.</summary>
    public int MaxPerLength { get; set; } = 16;

    public long PooledElements
    {
        get
        {
            lock (_gate)
            {
                return _pooledElements;
            }
        }
    }

    /// <summary>An array of exactly <paramref name="length"/> elements, from the pool when one is there (contents stale).</summary>
    public T[] Rent(int length, out bool fromPool)
    {
        fromPool = false;
        if (length <= 0)
        {
            return [];
        }

        lock (_gate)
        {
            if (_byLength.TryGetValue(length, out var stack) && stack.Count > 0)
            {
                _pooledElements -= length;
                fromPool = true;
                return stack.Pop();
            }
        }

        return new T[length];
    }

    public void Return(T[] array)
    {
        var length = array.Length;
        if (length == 0)
        {
            return;
        }

        lock (_gate)
        {
            if (_pooledElements + length > MaxElements)
            {
                return;
            }

            if (!_byLength.TryGetValue(length, out var stack))
            {
                stack = new Stack<T[]>(4);
                _byLength[length] = stack;
            }
            else if (stack.Count >= MaxPerLength)
            {
                return;
            }

            stack.Push(array);
            _pooledElements += length;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _byLength.Clear();
            _pooledElements = 0;
        }
    }
}
