using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.TimeControl;

/// <summary>
/// Owns the global clocks and advances every clock lerp by the real frame delta at the start of the frame
/// (<see cref="FramePhase.Input"/>), so the whole frame sees one time scale per clock.
/// </summary>
public sealed class TimeControlSystem : IEngineSystem, IDisposable
{
    private readonly Dictionary<string, GlobalClock> _clocks = new(StringComparer.Ordinal);
    private readonly List<GlobalClock> _clockList = new();
    private readonly List<LocalClock> _lerping = new();

    public TimeControlSystem()
    {
        Current = this;
    }

    public static TimeControlSystem? Current { get; private set; }

    public IReadOnlyList<GlobalClock> GlobalClocks => _clockList;

    /// <summary>
    /// The clock that sets the pace of the whole game world: the frame loop multiplies the scaled frame delta by
    /// its effective scale (so physics, animation, navigation, particles and scaled tweens and waits follow it),
    /// and objects bound to it get nothing more on top. Null for none.
    /// </summary>
    public GlobalClock? WorldClock { get; set; }

    /// <summary>The world clock's effective scale, 1 without one.</summary>
    public float WorldTimeScale => WorldClock?.EffectiveTimeScale ?? 1f;

    public GlobalClock GetClock(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("a global clock needs a key; the clock \"default\" is used");
            key = "default";
        }

        if (!_clocks.TryGetValue(key, out var c))
        {
            c = new GlobalClock(key);
            _clocks.Add(key, c);
            _clockList.Add(c);
        }

        return c;
    }

    public bool TryGetClock(string key, out GlobalClock? clock)
    {
        clock = null;
        if (string.IsNullOrEmpty(key) || !_clocks.TryGetValue(key, out var c))
        {
            return false;
        }

        clock = c;
        return true;
    }

    internal void AddLerping(LocalClock clock) => _lerping.Add(clock);

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        var real = Time.UnscaledDeltaTime;
        var scaled = Time.DeltaTime;
        for (var i = 0; i < _clockList.Count; i++)
        {
            _clockList[i].Advance(scaled, real);
        }

        var write = 0;
        for (var i = 0; i < _lerping.Count; i++)
        {
            if (_lerping[i].AdvanceLerp(real))
            {
                _lerping[write++] = _lerping[i];
            }
        }

        _lerping.RemoveRange(write, _lerping.Count - write);
    }

    public void Dispose()
    {
        _lerping.Clear();
        WorldClock = null;
        if (Current == this)
        {
            Current = null;
        }
    }
}
