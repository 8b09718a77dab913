using System.Text;

namespace Kirvane.Engine.Diagnostics;

/// <summary>
/// The engine-wide log. Lines go to every registered sink and are counted per level so the run report
/// can tell how many warnings and errors a run produced. Safe to call from worker threads.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    private static int _errors;
    private static int _warnings;
    private static int _infos;

    /// <summary>When false, info lines are counted but not written (tests and benchmarks keep stderr quiet).</summary>
    public static bool WriteInfo { get; set; } = true;

    public static int ErrorCount => Volatile.Read(ref _errors);
    public static int WarningCount => Volatile.Read(ref _warnings);
    public static int InfoCount => Volatile.Read(ref _infos);

    /// <summary>Raised after a line was written (on the writing thread).</summary>
    public static event Action<LogLevel, string>? Written;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Removes every sink, including the console one.</summary>
    public static void ClearSinks()
    {
        lock (Gate)
        {
            _sinks = [];
        }
    }

    public static void ResetCounters()
    {
        Interlocked.Exchange(ref _errors, 0);
        Interlocked.Exchange(ref _warnings, 0);
        Interlocked.Exchange(ref _infos, 0);
    }

    /// <summary>Most characters of one value a log line quotes (<see cref="Quote"/>).</summary>
    public const int MaxQuotedChars = 300;

    /// <summary>Most characters of one log line; a longer one is cut with a note of its length.</summary>
    public const int MaxLineChars = 16384;

    /// <summary>
    /// <paramref name="value"/> as a log line should quote it: at most <see cref="MaxQuotedChars"/> characters,
    /// a longer one cut with a note of its length (a damaged file can hold a value of many megabytes).
    /// </summary>
    public static string Quote(string? value)
    {
        if (value == null)
        {
            return "(null)";
        }

        return value.Length <= MaxQuotedChars ? value : string.Concat(value.AsSpan(0, MaxQuotedChars), $"... ({value.Length} characters)");
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught at the engine boundary, with its stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var sb = new StringBuilder();
        if (context != null)
        {
            sb.Append(context).Append(": ");
        }

        sb.Append(exception.GetType().Name).Append(": ").Append(exception.Message).Append('\n').Append(exception.StackTrace);
        Write(LogLevel.Error, sb.ToString());
    }

    public static void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error: Interlocked.Increment(ref _errors); break;
            case LogLevel.Warning: Interlocked.Increment(ref _warnings); break;
            default: Interlocked.Increment(ref _infos); break;
        }

        if (level == LogLevel.Info && !WriteInfo)
        {
            return;
        }

        if (message.Length > MaxLineChars)
        {
            message = string.Concat(message.AsSpan(0, MaxLineChars), $"... ({message.Length} characters)");
        }

        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch
            {
                // A broken sink must never take the game down with it.
            }
        }

        Written?.Invoke(level, message);
    }
}
