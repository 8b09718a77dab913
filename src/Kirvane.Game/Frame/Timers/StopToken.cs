namespace Kirvane.Game.Frame.Timers;

/// <summary>A stop flag that one or several real-time timers watch.</summary>
public sealed class StopToken
{
    public bool IsStopped;
}
