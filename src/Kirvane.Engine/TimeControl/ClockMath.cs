/*
 * Screens values before a clock takes them: a refused scale leaves the clock unchanged, while a
 * bad duration becomes 0, which callers treat as an immediate change.
 */
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.TimeControl;

/// <summary>Checks shared by global and local clocks.</summary>
internal static class ClockMath
{
    public static bool ValidScale(float value, string owner)
    {
        // NaN and both infinities fail IsFinite; 0 passes and makes the clock stand still.
        if (float.IsFinite(value) && value >= 0f)
        {
            return true;
        }

        Log.Warning($"clock '{owner}': time scale {value} is not valid (finite, 0 or more); kept the old one");
        return false;
    }

    public static float ValidDuration(float seconds, string owner)
    {
        if (float.IsFinite(seconds) && seconds >= 0f)
        {
            return seconds;
        }

        Log.Warning($"clock '{owner}': lerp duration {seconds} is not valid; the time scale is set at once");
        return 0f;
    }
}
