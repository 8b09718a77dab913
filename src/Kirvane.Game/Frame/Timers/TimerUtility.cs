namespace Kirvane.Game.Frame.Timers;

/// <summary>The real-time timer: advances with the unscaled frame delta and keeps running at a zero time scale.</summary>
public static partial class TimerUtility
{
}
