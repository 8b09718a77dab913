using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Game.Frame;

/// <summary>
/// Per-type single component instance. The first component of type <typeparamref name="T"/> created registers
/// itself; a later one destroys its own scene object (that is how a persistent singleton's copy authored into a
/// later scene disappears). A registration made under an engine that has since been replaced counts as none, so
/// a fresh engine always starts without stale singletons.
/// </summary>
public abstract class Singleton<T> : SingletonBehaviour
    where T : SingletonBehaviour
{
    private static T? _instance;
    private static EngineLoop? _owner;

    /// <summary>Moves the root of this object to the persistent scene when it registers.</summary>
    public bool isDontDestroyOnLoad;

    /// <summary>Calls <see cref="ExtendedBehaviour.Init"/> at once when this component registers.</summary>
    public bool isAutoInit;

    /// <summary>The registered instance, or null.</summary>
    public static T? I => IsExist ? _instance : null;

    /// <summary>True while a live instance is registered.</summary>
    public static bool IsExist => _instance != null && !_instance.IsDestroyed && ReferenceEquals(_owner, EngineLoop.Current);

    /// <summary>The registered instance; creates, initialises and keeps one persistent when there is none.</summary>
    public static T AutoI
    {
        get
        {
            if (IsExist)
            {
                return _instance!;
            }

            if (typeof(T).IsAbstract)
            {
                throw new InvalidOperationException($"{typeof(T).FullName} is abstract; AutoI cannot create it");
            }

            var holder = new SceneObject("[SINGLETON] " + typeof(T).FullName);
            var created = (T)holder.AddComponent(typeof(T));
            Register(created);
            created.Init();
            EngineLoop.Current?.Scenes.DontDestroyOnLoad(holder);
            return created;
        }
    }

    public override void InitSingleton()
    {
        if (!IsExist)
        {
            Register((T)(object)this);
            if (isAutoInit)
            {
                Init();
            }

            var scene = GameObject.Scene;
            if (isDontDestroyOnLoad && scene != null && !scene.IsPersistent)
            {
                EngineLoop.Current?.Scenes.DontDestroyOnLoad(RootOf(GameObject));
            }

            return;
        }

        if (!ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            _owner = null;
        }
    }

    private static void Register(T instance)
    {
        _instance = instance;
        _owner = EngineLoop.Current;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null)
        {
            t = t.Parent;
        }

        return t.GameObject;
    }

    /// <summary>Logs once why a required singleton is missing (callers that assume their scene's singletons).</summary>
    internal static T? Require(string who)
    {
        var i = I;
        if (i == null)
        {
            Log.Error($"{who}: {typeof(T).Name} is not in this scene");
        }

        return i;
    }
}
