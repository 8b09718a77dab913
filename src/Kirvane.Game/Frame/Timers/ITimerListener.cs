namespace Kirvane.Game.Frame.Timers;

/// <summary>Marker for objects that listen to timers.</summary>
public interface ITimerListener
{
}
