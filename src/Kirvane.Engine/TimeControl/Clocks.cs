namespace Kirvane.Engine.TimeControl;

/// <summary>The global clocks of the running engine, by key.</summary>
public static class Clocks
{
    /// <summary>The clock with this key, made on first use (a detached one, with a warning, without an engine).</summary>
    public static GlobalClock Get(string key)
    {
        var sys = TimeControlSystem.Current;
        if (sys != null)
        {
            return sys.GetClock(key);
        }

        Diagnostics.Log.Warning($"clock '{key}': no TimeControlSystem is running; a detached clock is used");
        return new GlobalClock(key ?? string.Empty);
    }

    /// <summary>
    /// The clock whose scale the frame loop folds into <see cref="Timing.Time.DeltaTime"/> (see
    /// <see cref="TimeControlSystem.WorldClock"/>); setting it without an engine does nothing.
    /// </summary>
    public static GlobalClock? World
    {
        get => TimeControlSystem.Current?.WorldClock;
        set
        {
            if (TimeControlSystem.Current is { } sys)
            {
                sys.WorldClock = value;
            }
        }
    }

    /// <summary>True when a clock with this key exists.</summary>
    public static bool TryGet(string key, out GlobalClock? clock)
    {
        clock = null;
        return TimeControlSystem.Current?.TryGetClock(key, out clock) ?? false;
    }
}
