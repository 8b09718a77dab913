using Kirvane.Engine.Storage;

namespace Kirvane.Game.Platform;

/// <summary>
/// The game's persistent key-value storage (int, float, text), over the engine's saved-data store. Until the
/// executable installs the file-backed store, a memory-only store serves (tests, tools).
/// </summary>
public static class SavedPrefs
{
    private static KeyValueStore _store = new();

    public static KeyValueStore Store => _store;

    /// <summary>Replaces the backing store (start-up, tests).</summary>
    public static void Install(KeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public static bool HasKey(string key) => _store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    /// <summary>Makes every change so far durable.</summary>
    public static void Save() => _store.Flush();
}
