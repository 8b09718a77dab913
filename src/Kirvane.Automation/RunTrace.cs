using System.Globalization;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;

namespace Kirvane.Automation;

/// <summary>
/// The per-frame trace of a run (<c>--trace</c>): frame, scene, game time, how many random numbers were drawn, the
/// generator's state, the object count and <see cref="StateHash"/>, and a fold of the "game." counters. Two runs with
/// the same fixed delta and seed write the same lines; the first line where they differ is the frame to look at, and
/// <c>--trace-objects</c> lists every object's pose from there on so a plain diff names the object.
/// </summary>
public sealed class RunTrace : IDisposable
{
    private readonly StreamWriter _out;
    private readonly int? _objectsFrom;
    private readonly List<KeyValuePair<string, long>> _counters = new();

    private RunTrace(StreamWriter output, int? objectsFrom)
    {
        _out = output;
        _objectsFrom = objectsFrom;
    }

    /// <summary>A trace written to <paramref name="path"/>, or null (with one warning) when the file cannot be made: the run goes on untraced.</summary>
    public static RunTrace? Open(string path, int? objectsFrom)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }

            return new RunTrace(new StreamWriter(path, append: false), objectsFrom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"--trace: cannot write {Log.Quote(path)} ({e.Message}); the run goes on without a trace");
            return null;
        }
    }

    /// <summary>One trace line for the frame that has just run.</summary>
    public static string Line(EngineLoop loop, List<KeyValuePair<string, long>> counterBuffer)
    {
        var hash = StateHash.Of(loop, out var objects);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{Time.FrameCount} {loop.Scenes.Active.Name} t={Time.TimeSinceStart:R} rng={Rng.Shared.Draws}:{Rng.Shared.Fingerprint:x16} objects={objects} state={hash:x16} game={CounterFold(counterBuffer):x16}");
    }

    public void AfterFrame(EngineLoop loop)
    {
        _out.WriteLine(Line(loop, _counters));
        if (_objectsFrom is { } from && Time.FrameCount >= from)
        {
            StateHash.Dump(loop, _out);
        }
    }

    /// <summary>The "game." counters folded in name order (the store's own order follows string hashes, which change per process).</summary>
    private static ulong CounterFold(List<KeyValuePair<string, long>> buffer)
    {
        RunReport.GameCounters(buffer);
        var h = 14695981039346656037UL;
        foreach (var kv in buffer)
        {
            foreach (var c in kv.Key)
            {
                h = (h ^ c) * 1099511628211UL;
            }

            h = (h ^ (ulong)kv.Value) * 1099511628211UL;
        }

        return h;
    }

    public void Dispose() => _out.Dispose();
}
