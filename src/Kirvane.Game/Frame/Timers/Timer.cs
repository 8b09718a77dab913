namespace Kirvane.Game.Frame.Timers;

/// <summary>
/// A handle to one slot of a <see cref="TimersHandler"/>. Handles are made by the distributor, one per slot
/// number, and reused with their slot.
/// </summary>
public sealed class Timer
{
    private readonly int _id;
    private readonly TimersHandler? _timersHandler;

    public Timer(int id, TimersHandler? timersHandler)
    {
        _id = id;
        _timersHandler = timersHandler;
    }

    public int Id => _id;

    public bool IsActive => _timersHandler != null && _timersHandler.IsTimerActive(_id);

    public float RemainingTime => _timersHandler?.GetRemainingTime(_id) ?? 0f;

    public Timer Run()
    {
        _timersHandler?.RunTimer(_id);
        return this;
    }

    public Timer Pause()
    {
        _timersHandler?.PauseTimer(_id);
        return this;
    }

    public Timer Update()
    {
        _timersHandler?.UpdateTimer(_id);
        return this;
    }

    public void Remove() => _timersHandler?.Remove(_id);

    public Timer SetLifetime(TimerLifetimeType type)
    {
        _timersHandler?.SetTimerType(_id, type);
        return this;
    }

    /// <summary>Kept for callers that chain it; the repeat flag is fixed when the timer is generated.</summary>
    public Timer SetRepeatable(bool isRepeatable) => this;
}
