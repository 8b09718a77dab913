using System.Text;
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
    private readonly List<(string File, string Line)> _buffer = new();
    private bool _failureLogged;

    public JsonLinesAnalyticsProvider(string folder, Func<DateTime>? clock = null)
    {
        _folder = folder;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public int Buffered => _buffer.Count;

    /// <summary>The file events of <paramref name="utc"/>'s day go to.</summary>
    public string FileFor(DateTime utc) =>
        Path.Combine(_folder, "analytics-" + utc.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + ".jsonl");

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var now = _clock();
        using var ms = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var kv in parameters)
            {
                switch (kv.Value)
                {
                    case int i: w.WriteNumber(kv.Key, i); break;
                    case Enum e: w.WriteNumber(kv.Key, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(kv.Key, kv.Value?.ToString() ?? string.Empty); break;
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        _buffer.Add((FileFor(now), Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length)));
    }

    public void SendBuffer()
    {
        if (_buffer.Count == 0)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(_folder);
            var i = 0;
            while (i < _buffer.Count)
            {
                // Events around midnight go to two files: one open per run of events of the same day.
                var file = _buffer[i].File;
                using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read);
                using var writer = new StreamWriter(stream, new UTF8Encoding(false));
                while (i < _buffer.Count && string.Equals(_buffer[i].File, file, StringComparison.Ordinal))
                {
                    writer.Write(_buffer[i].Line);
                    writer.Write('\n');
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
    }

    public void Dispose() => SendBuffer();
}
