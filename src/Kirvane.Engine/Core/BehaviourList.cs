namespace Kirvane.Engine.Core;

/// <summary>An update list that tolerates additions and removals while it is being walked.</summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly HashSet<Behaviour> _members = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public int Count => _members.Count;

    public void Add(Behaviour b)
    {
        if (_members.Add(b))
        {
            _items.Add(b);
        }
    }

    public void Remove(Behaviour b)
    {
        if (_members.Remove(b))
        {
            var i = _items.IndexOf(b);
            if (i >= 0)
            {
                _items[i] = null;
                _holes++;
            }
        }
    }

    public void Clear()
    {
        _items.Clear();
        _members.Clear();
        _holes = 0;
    }

    public void Run(Action<Behaviour> call, string hook)
    {
        // Items added during the walk are run in the same frame; removed ones are skipped.
        for (var i = 0; i < _items.Count; i++)
        {
            var b = _items[i];
            if (b == null || !b.IsActiveAndEnabled)
            {
                continue;
            }

            Lifecycle.Guard(b, hook, call);
        }

        if (_holes > 0)
        {
            _items.RemoveAll(static x => x == null);
            _holes = 0;
        }
    }
}
