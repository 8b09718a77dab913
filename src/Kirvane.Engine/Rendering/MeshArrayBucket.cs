using System.Numerics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Arrays of one element type kept by size class (powers of two) for <see cref="MeshArrayPool"/>: a request gets
/// an array of at least the length asked for, so pieces of every size reuse each other's arrays (a mesh keeps its
/// counts apart from its arrays' lengths). Locked: cuts rent on worker threads while the main thread returns the
/// arrays of released pieces.
/// </summary>
internal sealed class MeshArrayBucket<T>
{
    /// <summary>The smallest class: tiny pieces share arrays instead of splitting into many near-empty classes.</summary>
    public const int MinLength = 16;

    private const int ClassCount = 31;

    /// <summary>How many classes above the asked one a request may take an array from.</summary>
    private const int LargerClassesServed = 3;

    private readonly Stack<T[]>?[] _byClass = new Stack<T[]>?[ClassCount];
    private readonly object _gate = new();
    private long _pooledElements;

    /// <summary>Upper bound of the elements held, so that a burst of cuts does not pin memory for the whole run.</summary>
    public long MaxElements { get; set; } = 1 << 20;

    /// <summary>Arrays of one class held at most; more are left to the collector.</summary>
    public int MaxPerClass { get; set; } = 32;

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

    /// <summary>The length of the array handed out for a request of <paramref name="length"/> elements.</summary>
    public static int ClassLength(int length) =>
        length <= MinLength ? MinLength : (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)length), (uint)Array.MaxLength);

    /// <summary>An array of at least <paramref name="length"/> elements, from the pool when one is there (contents stale).</summary>
    public T[] Rent(int length, out bool fromPool) => Rent(length, LargerClassesServed, out fromPool);

    /// <summary>
    /// As <see cref="Rent(int, out bool)"/>, taking from at most <paramref name="largerClasses"/> classes above the
    /// asked one: small side data (loop points, run tables) asks for its own class only, so that it does not hold
    /// on to arrays a piece could use.
    /// </summary>
    public T[] Rent(int length, int largerClasses, out bool fromPool)
    {
        fromPool = false;
        if (length <= 0)
        {
            return [];
        }

        var size = ClassLength(length);
        var c = BitOperations.Log2((uint)size);
        lock (_gate)
        {
            // A somewhat larger array serves as well: the arrays reserved for a whole figure then also serve its
            // smaller pieces until arrays of their own size come back.
            for (var k = c; k < ClassCount && k <= c + largerClasses; k++)
            {
                if (_byClass[k] is { Count: > 0 } stack)
                {
                    var a = stack.Pop();
                    _pooledElements -= a.Length;
                    fromPool = true;
                    return a;
                }
            }
        }

        return new T[size];
    }

    /// <summary>Adds arrays of the class of <paramref name="length"/> until that class holds <paramref name="count"/> (within the limits).</summary>
    public void Reserve(int length, int count)
    {
        if (length <= 0)
        {
            return;
        }

        var size = ClassLength(length);
        var c = BitOperations.Log2((uint)size);
        while (true)
        {
            lock (_gate)
            {
                var held = _byClass[c]?.Count ?? 0;
                if (held >= Math.Min(count, MaxPerClass) || _pooledElements + size > MaxElements)
                {
                    return;
                }
            }

            Return(new T[size]);
        }
    }

    /// <summary>Arrays held in the class that serves <paramref name="length"/> elements.</summary>
    public int HeldFor(int length)
    {
        var c = BitOperations.Log2((uint)ClassLength(length));
        lock (_gate)
        {
            return _byClass[c]?.Count ?? 0;
        }
    }

    /// <summary>Keeps an array for later requests it can serve (any length; it joins the largest class it covers).</summary>
    public void Return(T[] array)
    {
        var length = array.Length;
        if (length < MinLength)
        {
            return;
        }

        var c = BitOperations.Log2((uint)length);
        lock (_gate)
        {
            if (_pooledElements + length > MaxElements)
            {
                return;
            }

            var stack = _byClass[c] ??= new Stack<T[]>(8);
            if (stack.Count >= MaxPerClass)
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
            Array.Clear(_byClass);
            _pooledElements = 0;
        }
    }
}
