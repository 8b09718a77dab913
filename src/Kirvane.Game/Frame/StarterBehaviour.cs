using Kirvane.Engine.Diagnostics;

namespace Kirvane.Game.Frame;

/// <summary>
/// The one place of a scene that drives per-frame work: it initialises the scene's singletons when the scene
/// starts, then every frame ticks its own singletons followed by every registered tickable (late and fixed
/// phases likewise). Reached everywhere as <c>Singleton&lt;StarterBehaviour&gt;.I</c>.
/// </summary>
public abstract class StarterBehaviour : Singleton<StarterBehaviour>
{
    private readonly TickList<ITickable> _tickables = new();
    private readonly TickList<ILateTickable> _lateTickables = new();
    private readonly TickList<IFixedTickable> _fixedTickables = new();
    private float _deltaTime;
    private float _fixedDeltaTime;

    public int TickableCount => _tickables.Count;

    public int LateTickableCount => _lateTickables.Count;

    public int FixedTickableCount => _fixedTickables.Count;

    public bool ContainsTickable(ITickable tickable) => _tickables.Contains(tickable);

    /// <summary>Appends unless already listed; order is that of first registration.</summary>
    public void AddTickable(ITickable tickable) => _tickables.Add(tickable);

    public void AddLateTickable(ILateTickable lateTickable) => _lateTickables.Add(lateTickable);

    public void AddFixedTickable(IFixedTickable fixedTickable) => _fixedTickables.Add(fixedTickable);

    public void RemoveTickable(ITickable tickable) => _tickables.Remove(tickable);

    public void RemoveLateTickable(ILateTickable lateTickable) => _lateTickables.Remove(lateTickable);

    public void RemoveFixedTickable(IFixedTickable fixedTickable) => _fixedTickables.Remove(fixedTickable);

    /// <summary>Whether the analytics count play time while this starter runs (level scenes).</summary>
    public virtual bool CountsPlayTime => false;

    protected abstract void InitSingletons();

    protected abstract void TickSingletons(float deltaTime);

    protected abstract void LateTickSingletons(float deltaTime);

    protected abstract void FixedTickSingletons(float fixedDeltaTime);

    protected override void Start() => InitSingletons();

    protected override void Update()
    {
        _deltaTime = Kirvane.Engine.Timing.Time.DeltaTime;
        Guard(this, static (s, dt) => s.TickSingletons(dt), _deltaTime, "TickSingletons");

        // A tickable registered during the walk is ticked in this same walk.
        _tickables.BeginWalk();
        while (_tickables.Next(out var t))
        {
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
        _lateTickables.BeginWalk();
        while (_lateTickables.Next(out var t))
        {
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
        _fixedDeltaTime = Kirvane.Engine.Timing.Time.FixedDeltaTime;
        Guard(this, static (s, dt) => s.FixedTickSingletons(dt), _fixedDeltaTime, "FixedTickSingletons");
        _fixedTickables.BeginWalk();
        while (_fixedTickables.Next(out var t))
        {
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
