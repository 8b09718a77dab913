/*
 * Puts a prefix for the level before each message and writes it to standard error; a level other
 * than Error or Warning counts as info.
 */
namespace Kirvane.Engine.Diagnostics;

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Error => "[error] ",
            LogLevel.Warning => "[warn] ",
            _ => "[info] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
