using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Core;

/// <summary>
/// Scenes built by builders registered by name. <see cref="LoadScene"/> takes effect at the end of the frame:
/// every object not kept persistent is destroyed, the new scene is built, then Awake runs for all its objects,
/// then OnEnable, then Start.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _history = new();

    // The name each builder was registered under: the history holds these instances, so a caller that makes a
    // fresh name text for every load (an enum's ToString) does not keep one more string alive per load.
    private readonly Dictionary<string, string> _registeredNames = new(StringComparer.Ordinal);
    private readonly EngineLoop _loop;
    private string? _pending;
    private Scene? _building;

    internal SceneManager(EngineLoop loop)
    {
        _loop = loop;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsLive = true };
        Active = new Scene("Empty") { IsLive = true };
    }

    /// <summary>The current scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Names of the scenes loaded so far, in order.</summary>
    public IReadOnlyList<string> History => _history;

    public string? PendingLoad => _pending;

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    internal Scene SceneForNewObjects => _building ?? Active;

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloading;

    public void Register(string name, Action<Scene> builder)
    {
        _builders[name] = builder;
        _registeredNames.TryAdd(name, name);
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene load at the end of this frame. Unknown names are refused with one error.</summary>
    public bool LoadScene(string name)
    {
        if (string.IsNullOrEmpty(name) || !_builders.ContainsKey(name))
        {
            Log.Error($"LoadScene: no scene named '{name}' is registered");
            return false;
        }

        _pending = name;
        return true;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        if (!SceneObject.Exists(o) || o.IsTemplate)
        {
            return;
        }

        if (o.Transform.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad: '{o.Name}' is not a root object; it is detached first");
            o.Transform.SetParent(null, worldPositionStays: true);
        }

        o.Scene?.RemoveRoot(o);
        o.SetSceneTree(Persistent);
        Persistent.AddRoot(o);
    }

    /// <summary>Loads a scene right now (start-up and tests); game code uses <see cref="LoadScene"/>.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!LoadScene(name))
        {
            return false;
        }

        ProcessPendingLoad();
        return true;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        var builder = _builders[name];

        var old = Active;
        SceneUnloading?.Invoke(old);
        _loop.NotifySceneUnloading(old);
        foreach (var root in old.RootObjects.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        old.IsUnloaded = true;
        foreach (var s in old.Services)
        {
            (s as IDisposable)?.Dispose();
        }

        var scene = new Scene(name);
        Active = scene;
        _history.Add(_registeredNames.GetValueOrDefault(name, name));
        _loop.NotifySceneCreated(scene);
        _building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene '{name}'");
        }
        finally
        {
            _building = null;
        }

        scene.IsLive = true;
        var comps = new List<Component>();
        foreach (var root in scene.RootObjects.ToArray())
        {
            Lifecycle.Collect(root, comps);
        }

        foreach (var c in comps)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Lifecycle.CallAwake(c);
            }
        }

        foreach (var c in comps)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.IsEnabledSelf)
            {
                Lifecycle.DeliverEnable(c);
            }
        }

        _loop.RunPendingStarts();
        _loop.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
        Log.Info($"scene '{name}' loaded");
    }

    /// <summary>Finds the first T in the active scene, then among persistent objects.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Active.FindObjectOfType<T>(includeInactive) ?? Persistent.FindObjectOfType<T>(includeInactive);

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Active.FindObjectsOfType(results, includeInactive);
        Persistent.FindObjectsOfType(results, includeInactive);
    }
}
