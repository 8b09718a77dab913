/*
 * Counts timers down by the delta passed to Tick and runs their actions when the time is up. Add
 * reserves a slot and returns its id, RunTimer puts that id on the active list, and Tick walks the
 * list. Pausing or removing only clears IsActive; the list entry stays until Tick reaches it and
 * drops it. An id is a plain slot index, so after Remove the same number can be handed out for
 * another timer.
 */
namespace Kirvane.Game.Frame.Timers;

/// <summary>
/// The scene's timer pool: slots in one growable array of values, an active list compacted in place and a stack
/// of released slots reused before the array grows, so that running timers allocates nothing once grown.
/// </summary>
public sealed class TimersHandler : ITickable
{
    public const int BASIC_TIMERS_COUNT = 100;
    public const float MIN_COOLDOWN = 0.001f;

    private TimerData[] _timers = new TimerData[BASIC_TIMERS_COUNT];
    private int[] _activeIndexes = new int[BASIC_TIMERS_COUNT];
    /// <summary>
    /// Slots ever handed out, released ones included; it never falls.
    /// </summary>
    private int _timersCount;
    private int _activeIndexesCount;
    private readonly Stack<int> _freeTimers = new();

    public int TimersCount => _timersCount;

    public int ActiveIndexesCount => _activeIndexesCount;

    public int Capacity => _timers.Length;

    public int ActiveCapacity => _activeIndexes.Length;

    /// <summary>Hands out a slot (a released one first) and resets it; the timer is not running yet.</summary>
    public int Add(float cooldown, Action?[]? actionsOnComplete, bool isRepeatable = false)
    {
        int id;
        if (_freeTimers.Count > 0)
        {
            id = _freeTimers.Pop();
        }
        else
        {
            id = _timersCount;
            _timersCount++;
            // Growing at equality keeps a spare slot: the 100th new slot already doubles the array
            // to 200.
            if (_timersCount >= _timers.Length)
            {
                Array.Resize(ref _timers, _timers.Length * 2);
                Array.Resize(ref _activeIndexes, _timers.Length * 2);
            }
        }

        // The minimum is positive so that each pass of the repeat loop in Tick raises
        // RemainingTime. MathF.Max returns NaN for a NaN input, hence the separate check.
        var c = MathF.Max(cooldown, MIN_COOLDOWN);
        if (float.IsNaN(cooldown))
        {
            c = MIN_COOLDOWN;
        }

        _timers[id] = new TimerData
        {
            IsRepeatable = isRepeatable,
            ActionsOnComplete = actionsOnComplete,
            Type = TimerLifetimeType.Permanent,
            IsActive = false,
            Cooldown = c,
            RemainingTime = c,
        };
        return id;
    }

    public void RunTimer(int id)
    {
        if (!IsValid(id))
        {
            return;
        }

        _timers[id].IsActive = true;
        // The id may still be listed after a pause or a reuse of its slot; a second entry would
        // count it down twice per tick.
        for (var i = 0; i < _activeIndexesCount; i++)
        {
            if (_activeIndexes[i] == id)
            {
                return;
            }
        }

        if (_activeIndexesCount == _activeIndexes.Length)
        {
            Array.Resize(ref _activeIndexes, _activeIndexes.Length * 2);
        }

        _activeIndexes[_activeIndexesCount++] = id;
    }

    public void PauseTimer(int id)
    {
        if (IsValid(id))
        {
            _timers[id].IsActive = false;
        }
    }

    public void UpdateTimer(int id)
    {
        if (IsValid(id))
        {
            _timers[id].RemainingTime = _timers[id].Cooldown;
        }
    }

    public void SetTimerType(int id, TimerLifetimeType type)
    {
        if (IsValid(id))
        {
            _timers[id].Type = type;
        }
    }

    public void Remove(int id)
    {
        if (!IsValid(id))
        {
            return;
        }

        _timers[id].IsActive = false;
        // Pushing an id twice would let Add give one slot to two timers.
        if (!_freeTimers.Contains(id))
        {
            _freeTimers.Push(id);
        }
    }

    public bool IsTimerActive(int id) => IsValid(id) && _timers[id].IsActive;

    public float GetRemainingTime(int id) => IsValid(id) ? _timers[id].RemainingTime : 0f;

    public TimerData GetData(int id) => IsValid(id) ? _timers[id] : default;

    public void Tick(float deltaTime)
    {
        var i = 0;
        while (i < _activeIndexesCount)
        {
            var id = _activeIndexes[i];
            if (!_timers[id].IsActive)
            {
                // The last entry fills the gap and i stays put, so the moved timer is still ticked
                // in this pass; list order is not kept.
                _activeIndexesCount--;
                if (i < _activeIndexesCount)
                {
                    _activeIndexes[i] = _activeIndexes[_activeIndexesCount];
                }

                continue;
            }

            _timers[id].RemainingTime -= deltaTime;
            if (_timers[id].RemainingTime > 0f)
            {
                i++;
                continue;
            }

            if (_timers[id].IsRepeatable)
            {
                // Catches up on a long frame: with cooldown 0.5 and -1.1 remaining, the actions
                // run at -0.6, -0.1 and 0.4, three times. An action that pauses the timer ends the
                // loop.
                do
                {
                    _timers[id].RemainingTime += _timers[id].Cooldown;
                    RunActions(id);
                }
                while (_timers[id].RemainingTime <= 0f && _timers[id].IsActive);
            }
            else
            {
                // Cleared and refilled before the actions, so one of them can call RunTimer to
                // restart it; a restarted OneUse timer then keeps its slot.
                _timers[id].IsActive = false;
                _timers[id].RemainingTime = _timers[id].Cooldown;
                RunActions(id);
                if (_timers[id].Type == TimerLifetimeType.OneUse && !_timers[id].IsActive)
                {
                    Remove(id);
                }
            }

            i++;
        }
    }

    private void RunActions(int id)
    {
        var actions = _timers[id].ActionsOnComplete;
        if (actions == null)
        {
            return;
        }

        for (var a = 0; a < actions.Length; a++)
        {
            // Read through the field each time: an action may create timers and grow the slot array.
            try
            {
                actions[a]?.Invoke();
            }
            catch (Exception e)
            {
                // One failing action must not leave the pool half-updated for the others.
                Kirvane.Engine.Diagnostics.Log.Exception(e, "timer action");
            }
        }
    }

    /// <summary>
    /// The cast turns a negative id into a huge number, so one comparison checks both bounds.
    /// Released slots still pass.
    /// </summary>
    private bool IsValid(int id) => (uint)id < (uint)_timersCount;
}
