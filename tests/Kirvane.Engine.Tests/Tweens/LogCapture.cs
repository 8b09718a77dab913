/*
 * Subscribes to the static log event when constructed and sorts messages into two lists for tests
 * to inspect; Dispose must run, or the event keeps this object alive and filling.
 */
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Tests.Tweens;

/// <summary>Collects the warnings and errors logged while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.Written += OnWritten;
    }

    public List<string> Warnings { get; } = new();

    public List<string> Errors { get; } = new();

    private void OnWritten(LogLevel level, string message)
    {
        // Messages of other levels are dropped.
        if (level == LogLevel.Warning)
        {
            Warnings.Add(message);
        }
        else if (level == LogLevel.Error)
        {
            Errors.Add(message);
        }
    }

    public void Dispose() => Log.Written -= OnWritten;
}
