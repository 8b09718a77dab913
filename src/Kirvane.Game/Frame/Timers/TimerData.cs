namespace Kirvane.Game.Frame.Timers;

/// <summary>One slot of the timer pool, stored by value.</summary>
public struct TimerData
{
    public bool IsRepeatable;
    public float Cooldown;
    public TimerLifetimeType Type;
    public Action?[]? ActionsOnComplete;
    public bool IsActive;
    public float RemainingTime;
}
