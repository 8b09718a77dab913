namespace Kirvane.Engine.Services;

/// <summary>An analytics backend: buffers named events with their parameters and sends them on request.</summary>
public interface IAnalyticsProvider
{
    /// <summary>Buffers one event; parameter values are strings or 32-bit integers.</summary>
    void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Sends (writes out) every buffered event now.</summary>
    void SendBuffer();
}
