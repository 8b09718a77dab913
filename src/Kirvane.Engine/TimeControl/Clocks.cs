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

    /// <summary>True when a clock with this key exists.</summary>
    public static bool TryGet(string key, out GlobalClock? clock)
    {
        clock = null;
        return TimeControlSystem.Current?.TryGetClock(key, out clock) ?? false;
    }
}
