using System.Collections.Concurrent;

namespace Kirvane.Engine.Diagnostics;

/// <summary>
/// Named run counters ("game.cuts", "game.enemies_killed", …) that systems bump and the run report reads.
/// </summary>
public static class Counters
{
    private static readonly ConcurrentDictionary<string, long> Values = new();

    public static void Add(string name, long amount = 1) => Values.AddOrUpdate(name, amount, (_, v) => v + amount);

    public static void Set(string name, long value) => Values[name] = value;

    public static long Get(string name) => Values.TryGetValue(name, out var v) ? v : 0;

    public static IReadOnlyDictionary<string, long> Snapshot() => new Dictionary<string, long>(Values);

    public static void Reset() => Values.Clear();
}
