namespace Kirvane.Game.Frame;

/// <summary>
/// An ordered registration list that can change while it is walked: an entry added during the walk is reached in
/// the same walk, and an entry removed during it does not make the walk skip the one after it.
/// </summary>
internal sealed class TickList<T>
    where T : class
{
    private readonly List<T> _items = new();
    private int _cursor = -1;

    public int Count => _items.Count;

    public bool Contains(T item) => _items.Contains(item);

    public void Add(T item)
    {
        if (item != null && !_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var i = _items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        _items.RemoveAt(i);
        if (i <= _cursor)
        {
            _cursor--;
        }
    }

    public void BeginWalk() => _cursor = -1;

    /// <summary>The next entry of the walk, re-reading the length at every step.</summary>
    public bool Next(out T item)
    {
        _cursor++;
        if (_cursor < _items.Count)
        {
            item = _items[_cursor];
            return true;
        }

        _cursor = -1;
        item = null!;
        return false;
    }
}
