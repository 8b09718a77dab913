namespace Kirvane.Game.Analytics;

/// <summary>
/// One event of the analytics vocabulary: turns its record into the wire name and an ordered parameter map and
/// hands them on. A record value without a wire name makes the event unreportable: it is dropped with a warning.
/// </summary>
public abstract class AnalyticsEventBase<T>
{
    protected AnalyticsEventBase(Action<string, EventParameters, bool> sendEvent)
    {
        SendEvent = sendEvent;
    }

    public Action<string, EventParameters, bool> SendEvent { get; }

    public abstract bool IsForcePush { get; }

    public abstract string EventKey { get; }

    public abstract EventParameters PrepareParameters(T data);

    public void Report(T data)
    {
        EventParameters parameters;
        try
        {
            parameters = PrepareParameters(data);
        }
        catch (KeyNotFoundException e)
        {
            Kirvane.Engine.Diagnostics.Log.Warning($"analytics event '{EventKey}' not sent: {e.Message}");
            return;
        }

        SendEvent(EventKey, parameters, IsForcePush);
    }
}
