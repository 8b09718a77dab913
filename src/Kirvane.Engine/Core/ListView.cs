using System.Collections;

namespace Kirvane.Engine.Core;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> uses the list's own struct enumerator: walking a tree's
/// children or an object's components every frame allocates nothing, where an interface-typed list would box an
/// enumerator per loop. Changing the list while walking it throws, as for the list itself.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
