using System.Collections.Concurrent;

namespace Kirvane.Engine.Diagnostics;

/// <summary>
/// Named run counters ("game.cuts", "game.enemies_killed", …) that systems bump and the run report reads.
/// </summary>
public static class Counters
{
    private static readonly ConcurrentDictionary<string, long> Values = new();

    // The amount goes in as the factory argument: a lambda that captured it would be a new closure per count.
    public static void Add(string name, long amount = 1) =>
        Values.AddOrUpdate(name, static (_, a) => a, static (_, v, a) => v + a, amount);

    public static void Set(string name, long value) => Values[name] = value;

    public static long Get(string name) => Values.TryGetValue(name, out var v) ? v : 0;

    public static IReadOnlyDictionary<string, long> Snapshot() => new Dictionary<string, long>(Values);

    public static void Reset() => Values.Clear();
}
