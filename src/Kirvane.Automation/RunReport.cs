using System.Text.Json;
using System.Text.Json.Nodes;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Automation;

/// <summary>Writes the JSON run report at exit.</summary>
public static class RunReport
{
    /// <summary>
    /// The "game." counters into <paramref name="into"/> (cleared first), in name order: the counter store's own
    /// order follows string hashes, which .NET seeds anew in every process, and two runs alike should read the same.
    /// </summary>
    internal static void GameCounters(List<KeyValuePair<string, long>> into)
    {
        into.Clear();
        foreach (var kv in Counters.Snapshot())
        {
            if (kv.Key.StartsWith("game.", StringComparison.Ordinal))
            {
                into.Add(kv);
            }
        }

        into.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    public static JsonObject Build(FrameStats stats, double secondsGame, double secondsReal, IReadOnlyList<string> scenes, double? startToFirstFrameMs)
    {
        var game = new JsonObject
        {
            ["levels_won"] = Counters.Get("game.levels_won"),
            ["levels_lost"] = Counters.Get("game.levels_lost"),
            ["enemies_killed"] = Counters.Get("game.enemies_killed"),
            ["cuts"] = Counters.Get("game.cuts"),
            ["player_deaths"] = Counters.Get("game.player_deaths"),
            ["coins"] = Counters.Get("game.coins"),
        };

        var counters = new List<KeyValuePair<string, long>>();
        GameCounters(counters);
        foreach (var (name, value) in counters)
        {
            game[name["game.".Length..]] = value;
        }

        var sceneArray = new JsonArray();
        foreach (var s in scenes)
        {
            sceneArray.Add(s);
        }

        var report = new JsonObject
        {
            ["frames"] = stats.Frames,
            ["seconds_game"] = Math.Round(secondsGame, 3),
            ["seconds_real"] = Math.Round(secondsReal, 3),
            ["frame_ms"] = new JsonObject
            {
                ["p50"] = Math.Round(stats.Percentile(0.5), 3),
                ["p95"] = Math.Round(stats.Percentile(0.95), 3),
                ["max"] = Math.Round(stats.Max, 3),
            },
            ["fps"] = secondsReal > 0 ? Math.Round(stats.Frames / secondsReal, 1) : 0,
            ["scenes"] = sceneArray,
            ["log"] = new JsonObject { ["errors"] = Log.ErrorCount, ["warnings"] = Log.WarningCount },
            ["gc_alloc_bytes_per_frame"] = Math.Round(stats.AllocBytesPerFrame, 1),
            ["gc_alloc_bytes_per_frame_by_scene"] = ByScene(stats),
            ["game"] = game,
        };
        // What the player heard: every sound started, and how many different ones.
        report["audio"] = new JsonObject
        {
            ["played"] = Counters.Get("audio.played"),
            ["distinct"] = Counters.Get("audio.distinct"),
        };
        report["memory"] = Memory();
        if (startToFirstFrameMs.HasValue)
        {
            report["start_to_first_frame_ms"] = Math.Round(startToFirstFrameMs.Value, 1);
        }

        return report;
    }

    // Steady play only: scene loads and each scene's first frames are left out (see FrameStats.AllocByScene).
    private static JsonObject ByScene(FrameStats stats)
    {
        var o = new JsonObject();
        foreach (var (scene, (bytes, frames)) in stats.AllocByScene)
        {
            if (frames > 0)
            {
                o[scene] = Math.Round(bytes / (double)frames, 1);
            }
        }

        return o;
    }

    /// <summary>
    /// The managed heap after a full blocking collection (what the run still holds, not what it churned) and the
    /// process's resident size, both in bytes.
    /// </summary>
    public static JsonObject Memory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        return new JsonObject
        {
            ["managed_bytes_after_gc"] = GC.GetTotalMemory(forceFullCollection: false),
            ["rss_bytes"] = self.WorkingSet64,
            ["gc_committed_bytes"] = gc.TotalCommittedBytes,
            ["threads"] = self.Threads.Count,
        };
    }

    /// <summary>
    /// Adds the seconds of every campaign scene visit (<c>game.level_seconds</c>: scene → seconds per visit) and the
    /// memory taken at each wrap of the campaign (<c>memory.by_round</c>).
    /// </summary>
    public static void AddCampaignRounds(JsonObject report, SceneSeconds seconds, WrapWatch wraps)
    {
        if (report["game"] is JsonObject game)
        {
            game["level_seconds"] = seconds.ToJson(static s => s != "Trader_Room" && Kirvane.Game.Campaign.Progress.LevelChanger.TryParseScene(s, out _));
        }

        if (report["memory"] is JsonObject memory)
        {
            memory["by_round"] = wraps.MemoryByRound.DeepClone();
        }
    }

    public static void Write(string path, JsonObject report)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e)
        {
            Log.Error($"run report '{path}' could not be written: {e.Message}");
        }
    }
}
