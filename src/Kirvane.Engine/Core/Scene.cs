namespace Kirvane.Engine.Core;

/// <summary>A loaded scene: its root objects and per-scene services of engine systems.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<Type, object> _services = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>False while the builder runs (hooks wait), true afterwards.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>A per-scene service object of an engine system (the physics world, the navigation mesh, …).</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    internal IEnumerable<object> Services => _services.Values;

    /// <summary>Appends every T in the scene (optionally also on inactive objects).</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (!r.IsDestroyed)
            {
                r.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed)
            {
                continue;
            }

            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first object with this name anywhere in the scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && !r.IsDestroyed)
            {
                return r;
            }

            var t = r.Transform.FindDeep(name);
            if (t != null && !t.GameObject.IsDestroyed)
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Visits every object of the scene, parents before children.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        var snapshot = _roots.ToArray();
        foreach (var r in snapshot)
        {
            Visit(r, visit);
        }
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, visit);
        }
    }

    public override string ToString() => Name;
}
