namespace Kirvane.Engine.Services;

/// <summary>An analytics provider that keeps events in memory (tests, runs without a data folder).</summary>
public sealed class MemoryAnalyticsProvider : IAnalyticsProvider
{
    private readonly List<(string Name, KeyValuePair<string, object>[] Parameters)> _buffered = new();

    /// <summary>Events handed over so far, buffered or sent, in order.</summary>
    public List<(string Name, KeyValuePair<string, object>[] Parameters)> Events { get; } = new();

    public int SendCount { get; private set; }

    public int Buffered => _buffered.Count;

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var copy = new KeyValuePair<string, object>[parameters.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = parameters[i];
        }

        Events.Add((name, copy));
        _buffered.Add((name, copy));
    }

    public void SendBuffer()
    {
        SendCount++;
        _buffered.Clear();
    }
}
