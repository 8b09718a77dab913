namespace Kirvane.Engine.Timing;

/// <summary>
/// Frame time, set by the frame loop at the start of every frame. Scaled values follow <see cref="TimeScale"/>;
/// unscaled ones follow the real frame delta (or the fixed delta of a headless run).
/// </summary>
public static class Time
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (in a fixed step: <see cref="FixedDeltaTime"/>).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// The host's real frame delta, also while the loop is paused (when the other deltas are 0): for what must
    /// keep pace with the wall clock, such as the audio mix.
    /// </summary>
    public static float RealDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float TimeSinceStart { get; internal set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Scaled time at the last fixed step.</summary>
    public static float FixedTime { get; internal set; }

    public static long FrameCount { get; internal set; }

    /// <summary>
    /// How far scaled time has run past the last fixed step, as a fraction of a step (0 to 1): the weight of the
    /// current step's pose when drawing between two steps.
    /// </summary>
    public static float FixedStepFraction { get; internal set; }

    /// <summary>True while the loop runs fixed physics steps.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>The global time scale; 0 stops scaled time and physics. Negative or non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Diagnostics.Log.Warning($"Time.TimeScale: {value} is not a valid time scale; kept {_timeScale}");
                return;
            }

            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        RealDeltaTime = 0;
        TimeSinceStart = 0;
        UnscaledTime = 0;
        FixedTime = 0;
        FixedStepFraction = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
