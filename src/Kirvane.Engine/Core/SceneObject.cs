using System.Numerics;

namespace Kirvane.Engine.Core;

/// <summary>
/// An object of a scene (or of a template): a name, tag, layer, activation, a <see cref="Transform"/> and components.
/// A destroyed object stays a valid reference whose <see cref="IsDestroyed"/> is true.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList;

    /// <summary>Changes whenever a component is added, destroyed or removed (for caches of look-ups).</summary>
    internal int ComponentsVersion;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>Creates an active object at the root of the current scene (or a detached one without an engine).</summary>
    public SceneObject(string name = "Object")
        : this(name, template: false, components: 0, children: 0)
    {
    }

    /// <param name="components">Components it will hold, its transform included (a copy knows them up front).</param>
    /// <param name="children">Children it will hold.</param>
    private SceneObject(string name, bool template, int components, int children)
    {
        ComponentList = new List<Component>(components);
        Name = name;
        IsTemplate = template;
        Transform = new Transform(children);
        Transform.Attach(this);
        ComponentList.Add(Transform);
        if (!template)
        {
            var loop = EngineLoop.Current;
            Scene = loop?.Scenes.SceneForNewObjects;
            Scene?.AddRoot(this);
        }

        _activeInHierarchy = !template;
        Transform.AwakeCalled = true;
        Transform.EnabledDelivered = _activeInHierarchy;
    }

    /// <summary>Creates the root of a template: kept outside every scene, never active, no hooks run.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true, components: 0, children: 0);

    /// <summary>An object whose lists are made to size for a copy with this many components and children.</summary>
    internal static SceneObject CreateSized(string name, bool template, int components, int children) =>
        new(name, template, components, children);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set => _layer = (uint)value < 32 ? value : 0;
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set once <see cref="EngineLoop.Destroy(SceneObject, float)"/> was requested.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public ListView<Component> Components => new(ComponentList);

    /// <summary>False for null and destroyed objects.</summary>
    public static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        Lifecycle.RefreshActivation(this);
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    /// <summary>Copies a template or live object by the copy rule into the current scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, null, null, asTemplate: false);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, rotation, asTemplate: false);

    /// <summary>Copies the object that holds <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var root = ObjectCopier.Copy(original.GameObject, parent, null, null, asTemplate: false, original, out var c);
        return c as T ?? root.GetComponent<T>()!;
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var root = ObjectCopier.Copy(original.GameObject, parent, position, rotation, asTemplate: false, original, out var c);
        return c as T ?? root.GetComponent<T>()!;
    }

    /// <summary>Copies an object into a new template (content variants built from a base template).</summary>
    public static SceneObject CopyAsTemplate(SceneObject original) =>
        ObjectCopier.Copy(original, null, null, null, asTemplate: true);

    /// <summary>Destroys the object at the end of the frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        var loop = EngineLoop.Current;
        if (loop == null)
        {
            Lifecycle.DestroyNow(obj);
            return;
        }

        loop.Destroy(obj, delay);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        var loop = EngineLoop.Current;
        if (loop == null)
        {
            Lifecycle.DestroyComponentNow(component);
            return;
        }

        loop.Destroy(component);
    }

    /// <summary>Destroys the object now, with its hooks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null)
        {
            Lifecycle.DestroyNow(obj);
        }
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component != null)
        {
            Lifecycle.DestroyComponentNow(component);
        }
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (IsTemplate || !_activeSelf || IsDestroyed)
        {
            return false;
        }

        var p = Transform.Parent;
        return p == null || p.GameObject._activeInHierarchy;
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent != null)
        {
            if (parent.IsTemplate && !IsTemplate)
            {
                MarkTemplateTree(true);
            }

            if (Scene != null)
            {
                Scene.RemoveRoot(this);
            }

            if (!IsTemplate && parent.Scene != Scene)
            {
                SetSceneTree(parent.Scene);
            }
        }
        else if (!IsTemplate)
        {
            Scene?.AddRoot(this);
        }

        Lifecycle.RefreshActivation(this);
    }

    private void MarkTemplateTree(bool template)
    {
        IsTemplate = template;
        if (template)
        {
            Scene?.RemoveRoot(this);
            Scene = null;
        }

        foreach (var c in Transform.Children)
        {
            c.GameObject.MarkTemplateTree(template);
        }
    }

    internal void SetSceneTree(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children)
        {
            c.GameObject.SetSceneTree(scene);
        }
    }

    /// <summary>Adds a component; its Awake and OnEnable run now when the object is active in a live scene.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runHooks = true)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added");
        }

        c.Attach(this);
        ComponentList.Add(c);
        ComponentsVersion++;
        if (runHooks)
        {
            Lifecycle.OnComponentAdded(c);
        }
    }

    internal void RemoveComponentInternal(Component c)
    {
        ComponentList.Remove(c);
        ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (!includeInactive && !go.ActiveSelf)
            {
                continue;
            }

            var r = go.GetComponentInChildren<T>(includeInactive);
            if (r != null)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Appends every T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy && !go.IsTemplate)
            {
                continue;
            }

            var c = go.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (includeInactive || t.GameObject.ActiveInHierarchy)
            {
                t.GameObject.GetComponents(results);
            }
        }
    }

    /// <summary>Creates a child object (inheriting this object's scene or template state).</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = IsTemplate ? CreateTemplate(name) : new SceneObject(name);
        child.Layer = Layer;
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public override string ToString() => IsDestroyed ? $"{Name} [missing]" : Name;
}
