namespace Kirvane.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. Hooks run in this order: <see cref="Awake"/>
/// when the object first becomes active in a live scene, <see cref="OnEnable"/>, <see cref="Start"/> before the first
/// frame in which it is enabled (at once after a scene load), <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// Components need a parameterless constructor: instantiation creates new instances and copies authored fields.
/// </summary>
public abstract class Component
{
    internal bool AwakeCalled;
    internal bool EnabledDelivered;
    internal bool StartCalled;
    internal bool StartQueued;
    private SceneObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public string Name => _gameObject?.Name ?? string.Empty;

    /// <summary>True once this component or its object was destroyed; the reference stays valid ("missing").</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set once <see cref="EngineLoop.Destroy(Component)"/> was requested for this component itself.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True for a live component of an active object that is enabled.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy && IsEnabledSelf;

    internal virtual bool IsEnabledSelf => true;

    internal void Attach(SceneObject owner) => _gameObject = owner;

    /// <summary>False for null and for destroyed components.</summary>
    public static bool Exists(Component? c) => c != null && !c.IsDestroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name}){(IsDestroyed ? " [missing]" : string.Empty)}";
}
