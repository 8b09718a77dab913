/*
 * Registers with the StarterBehaviour singleton in Start and unregisters in OnDestroy; in between,
 * Tick passes listed objects to the subclass's Handle, and _cashedIndex carries the position from
 * one tick to the next.
 */
namespace Kirvane.Game.Frame.Utils;

/// <summary>
/// Spreads per-object work over frames: each tick handles at most <c>handlingPerFrame + 1</c> objects and the
/// next tick resumes where it stopped.
/// </summary>
public abstract class HandlerBase<T> : Singleton<HandlerBase<T>>, ITickable
{
    public int handlingPerFrame = 1;

    private readonly List<T> _objects = new();
    private int _cashedIndex;

    public IReadOnlyList<T> Objects => _objects;

    public bool ValidateHandling => _objects.Count > 0;

    public virtual void AddToHandle(T obj)
    {
        if (!_objects.Contains(obj))
        {
            _objects.Add(obj);
        }
    }

    public virtual void RemoveFromHandling(T obj) => _objects.Remove(obj);

    public abstract void Handle(T obj);

    public override void Tick(float deltaTime)
    {
        // Removals between ticks can leave the saved position past the end, so the pass restarts
        // at zero.
        if (_cashedIndex >= _objects.Count)
        {
            _cashedIndex = 0;
        }

        var index = _cashedIndex;
        // With handlingPerFrame 1 and five objects, successive ticks handle indices 0-1, 2-3, then
        // 4 alone, since a tick stops at the list's end.
        while (index < _objects.Count && index - _cashedIndex <= handlingPerFrame)
        {
            Handle(_objects[index]);
            index++;
        }

        _cashedIndex = index < _objects.Count ? index : 0;
    }

    protected override void Start()
    {
        Singleton<StarterBehaviour>.I?.AddTickable(this);
        Init();
    }

    protected override void OnDestroy()
    {
        Singleton<StarterBehaviour>.I?.RemoveTickable(this);
        base.OnDestroy();
    }
}
