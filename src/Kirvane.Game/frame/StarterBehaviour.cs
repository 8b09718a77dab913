/*
 * Runs a scene's per-frame work in three phases, each with its own list of registered objects.
 * Start calls InitSingletons, which a subclass fills in; after that each phase first runs the
 * subclass's singletons through Guard and then walks its list in registration order. Exceptions
 * are caught and logged per call, so one failing object doesn't keep the others from running.
 */
using Kirvane.Engine.Diagnostics;

namespace Zendrik.SDK.Core;

/// <summary>
/// The one place of a scene that drives per-frame work: it initialises the scene's singletons when the scene
/// starts, then every frame ticks its own singletons followed by every registered tickable (late and fixed
/// phases likewise). Reached everywhere as <c>Singleton&lt;StarterBehaviour&gt;.I</c>.
/// </summary>
public abstract class StarterBehaviour : Singleton<StarterBehaviour>
{
    private readonly List<ITickable> _tickables = new();
    private readonly List<ILateTickable> _lateTickables = new();
    private readonly List<IFixedTickable> _fixedTickables = new();
    /// <summary>
    /// Written by Update and read again by LateUpdate, so both phases of a frame work with the same
    /// step.
    /// </summary>
    private float _deltaTime;
    private float _fixedDeltaTime;

    public int TickableCount => _tickables.Count;

    public int LateTickableCount => _lateTickables.Count;

    public int FixedTickableCount => _fixedTickables.Count;

    public bool ContainsTickable(ITickable tickable) => _tickables.Contains(tickable);

    /// <summary>
    /// Null and already registered objects are ignored, so registering twice still gives one tick
    /// per frame. The late and fixed lists follow the same rule.
    /// </summary>
    public void AddTickable(ITickable tickable)
    {
        if (tickable != null && !_tickables.Contains(tickable))
        {
            _tickables.Add(tickable);
        }
    }

    public void AddLateTickable(ILateTickable lateTickable)
    {
        if (lateTickable != null && !_lateTickables.Contains(lateTickable))
        {
            _lateTickables.Add(lateTickable);
        }
    }

    public void AddFixedTickable(IFixedTickable fixedTickable)
    {
        if (fixedTickable != null && !_fixedTickables.Contains(fixedTickable))
        {
            _fixedTickables.Add(fixedTickable);
        }
    }

    /// <summary>
    /// Removing an object that isn't registered does nothing, so callers needn't check first; the
    /// same holds for the other two lists.
    /// </summary>
    public void RemoveTickable(ITickable tickable) => _tickables.Remove(tickable);

    public void RemoveLateTickable(ILateTickable lateTickable) => _lateTickables.Remove(lateTickable);

    public void RemoveFixedTickable(IFixedTickable fixedTickable) => _fixedTickables.Remove(fixedTickable);

    protected abstract void InitSingletons();

    protected abstract void TickSingletons(float deltaTime);

    protected abstract void LateTickSingletons(float deltaTime);

    protected abstract void FixedTickSingletons(float fixedDeltaTime);

    /// <summary>
    /// Not wrapped in Guard, unlike the tick phases: an exception during initialisation goes on to
    /// the caller.
    /// </summary>
    protected override void Start() => InitSingletons();

    protected override void Update()
    {
        // The global:: prefix is needed because inside the Zendrik namespaces a plain Kirvane
        // resolves to Zendrik.Kirvane.
        _deltaTime = global::Kirvane.Engine.Timing.Time.DeltaTime;
        // The static lambda captures nothing and gets the instance as an argument, so no closure
        // is allocated each frame.
        Guard(this, static (s, dt) => s.TickSingletons(dt), _deltaTime, "TickSingletons");

        // Re-read the count each step: a tickable registered during the walk is ticked in this same walk.
        for (var i = 0; i < _tickables.Count; i++)
        {
            var t = _tickables[i];
            // The try sits inside the loop, so a throwing tickable is logged under its type name
            // and the walk goes on to the next one.
            try
            {
                t.Tick(_deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{t.GetType().Name}.Tick");
            }
        }
    }

    protected override void LateUpdate()
    {
        Guard(this, static (s, dt) => s.LateTickSingletons(dt), _deltaTime, "LateTickSingletons");
        // As in Update, the count is re-read, so an object added during this walk still gets its
        // late tick in it.
        for (var i = 0; i < _lateTickables.Count; i++)
        {
            var t = _lateTickables[i];
            try
            {
                t.LateTick(_deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{t.GetType().Name}.LateTick");
            }
        }
    }

    protected override void FixedUpdate()
    {
        // Kept apart from _deltaTime, so a fixed step doesn't change the value LateUpdate reads.
        _fixedDeltaTime = global::Kirvane.Engine.Timing.Time.FixedDeltaTime;
        Guard(this, static (s, dt) => s.FixedTickSingletons(dt), _fixedDeltaTime, "FixedTickSingletons");
        for (var i = 0; i < _fixedTickables.Count; i++)
        {
            var t = _fixedTickables[i];
            try
            {
                t.FixedTick(_fixedDeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{t.GetType().Name}.FixedTick");
            }
        }
    }

    private static void Guard(StarterBehaviour s, Action<StarterBehaviour, float> call, float dt, string what)
    {
        // A failing singleton must not stop the tick lists of the frame.
        try
        {
            call(s, dt);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{s.GetType().Name}.{what}");
        }
    }
}
