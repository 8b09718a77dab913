/*
 * Opens the log file once, in the constructor, and appends to it under a lock so that lines from
 * several threads do not mix. When opening fails, the writer stays null and Write returns without
 * doing anything.
 */
namespace Kirvane.Engine.Diagnostics;

/// <summary>Appends log lines with a time stamp to a file; flushed after every line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Append keeps the lines of earlier runs, and the share mode lets another program read
            // the log while it is open.
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[warn] log file '{path}' cannot be opened: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (_writer == null)
        {
            return;
        }

        lock (_gate)
        {
            _writer.Write(DateTime.UtcNow.ToString("O"));
            _writer.Write(level switch { LogLevel.Error => " ERROR ", LogLevel.Warning => " WARN ", _ => " INFO " });
            _writer.WriteLine(message);
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
        }
    }
}
