using System.Buffers;
using System.Text.Json;

namespace Kirvane.Engine.Services;

/// <summary>
/// The local analytics provider: each event becomes one JSON line appended to a dated file
/// (<c>analytics-YYYY-MM-DD.jsonl</c>) in the data folder. Events are buffered until <see cref="SendBuffer"/>
/// (and on dispose), as a network provider would batch them. Write failures are reported once and dropped.
/// </summary>
public sealed class JsonLinesAnalyticsProvider : IAnalyticsProvider, IDisposable
{
    private readonly string _folder;
    private readonly Func<DateTime> _clock;

    // Events are reported during play: their lines wait as UTF-8 in one reused buffer, each with the file of its
    // day (worked out once a day), and go down as they are.
    private readonly List<(string File, int Start, int Length)> _buffer = new();
    private readonly ArrayBufferWriter<byte> _lines = new(1024);
    private readonly Utf8JsonWriter _json;
    private DateTime _fileDay;
    private string? _file;
    private bool _failureLogged;

    public JsonLinesAnalyticsProvider(string folder, Func<DateTime>? clock = null)
    {
        _folder = folder;
        _clock = clock ?? (() => DateTime.UtcNow);
        _json = new Utf8JsonWriter(_lines);
    }

    public int Buffered => _buffer.Count;

    /// <summary>The file events of <paramref name="utc"/>'s day go to.</summary>
    public string FileFor(DateTime utc) =>
        Path.Combine(_folder, "analytics-" + utc.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + ".jsonl");

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var now = _clock();
        var start = _lines.WrittenCount;
        var w = _json;
        w.Reset(_lines);
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        w.WriteString("time", now.TryFormat(time, out var written, "O", System.Globalization.CultureInfo.InvariantCulture)
            ? time[..written]
            : now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("event", name);
        w.WriteStartObject("params");
        for (var i = 0; i < parameters.Count; i++)
        {
            var kv = parameters[i];
            switch (kv.Value)
            {
                case int n: w.WriteNumber(kv.Key, n); break;
                case Enum e: w.WriteNumber(kv.Key, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: w.WriteString(kv.Key, kv.Value?.ToString() ?? string.Empty); break;
            }
        }

        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _buffer.Add((DayFile(now), start, _lines.WrittenCount - start));
    }

    public void SendBuffer()
    {
        if (_buffer.Count == 0)
        {
            return;
        }

        try
        {
            if (!Directory.Exists(_folder))
            {
                Directory.CreateDirectory(_folder);
            }

            var bytes = _lines.WrittenSpan;
            ReadOnlySpan<byte> newline = "\n"u8;
            var i = 0;
            while (i < _buffer.Count)
            {
                // Events around midnight go to two files: one open per run of events of the same day.
                var file = _buffer[i].File;
                using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read, 0);
                while (i < _buffer.Count && string.Equals(_buffer[i].File, file, StringComparison.Ordinal))
                {
                    stream.Write(bytes.Slice(_buffer[i].Start, _buffer[i].Length));
                    stream.Write(newline);
                    i++;
                }
            }

            _failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged)
            {
                _failureLogged = true;
                Diagnostics.Log.Warning($"analytics events could not be written to '{_folder}': {e.Message}");
            }
        }

        _buffer.Clear();
        _lines.ResetWrittenCount();
    }

    // The JSON writer holds nothing but its buffer, so it stays usable: an event reported after the end is kept.
    public void Dispose() => SendBuffer();

    private string DayFile(DateTime utc)
    {
        var day = utc.Date;
        if (_file == null || day != _fileDay)
        {
            _fileDay = day;
            _file = FileFor(utc);
        }

        return _file;
    }
}
