namespace Kirvane.Engine.Core;

/// <summary>
/// Arrays of one element type kept by exact length, for things that come and go with the same sizes again and
/// again (effects copied per hit, figures, cuts): a request takes back an array of that length instead of making
/// one anew. Contents are stale. Locked, so a cut's worker and the main thread may share one shelf.
/// </summary>
public sealed class ArrayShelf<T>
{
    private readonly Dictionary<int, Stack<T[]>> _byLength = new();
    private readonly int _keptPerLength;

    /// <param name="keptPerLength">Arrays of one length held at most; more are left to the collector.</param>
    public ArrayShelf(int keptPerLength) => _keptPerLength = keptPerLength;

    /// <summary>An array of exactly <paramref name="length"/> elements (empty for none).</summary>
    public T[] Take(int length)
    {
        if (length <= 0)
        {
            return [];
        }

        lock (_byLength)
        {
            if (_byLength.TryGetValue(length, out var stack) && stack.Count > 0)
            {
                return stack.Pop();
            }
        }

        return new T[length];
    }

    /// <summary>Keeps <paramref name="array"/> for a later request of its length (empty arrays are ignored).</summary>
    public void Give(T[] array)
    {
        if (array.Length == 0)
        {
            return;
        }

        lock (_byLength)
        {
            if (!_byLength.TryGetValue(array.Length, out var stack))
            {
                stack = new Stack<T[]>();
                _byLength[array.Length] = stack;
            }

            if (stack.Count < _keptPerLength)
            {
                stack.Push(array);
            }
        }
    }
}
