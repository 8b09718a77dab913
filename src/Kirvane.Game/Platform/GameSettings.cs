using System.Text.Json;
using System.Text.Json.Nodes;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Game.Platform;

/// <summary>
/// The game's configuration file: defaults shipped in content (<c>content/settings.json</c>), optionally
/// overridden by a <c>settings.json</c> in the data folder. An unreadable file is reported once and skipped.
/// </summary>
public sealed class GameSettings
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public AdsSettings Ads { get; set; } = new();

    public AnalyticsSettings Analytics { get; set; } = new();

    /// <summary>The store page the rate-us prompt opens (absolute http or https).</summary>
    public string StorePageUri { get; set; } = string.Empty;

    /// <summary>Reads the files in order; a later file overrides exactly the values it sets.</summary>
    public static GameSettings Load(params string[] paths)
    {
        var merged = new JsonObject();
        foreach (var path in paths)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                var node = JsonNode.Parse(File.ReadAllText(path), new JsonNodeOptions { PropertyNameCaseInsensitive = true },
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (node is not JsonObject obj)
                {
                    throw new JsonException("the file must hold one JSON object");
                }

                // Check the file on its own first, so a bad file leaves the merged settings untouched.
                obj.Deserialize<GameSettings>(Options);
                Merge(merged, obj);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Error($"{path}: settings could not be read ({e.Message}); the file is skipped");
            }
        }

        var settings = merged.Deserialize<GameSettings>(Options) ?? new GameSettings();
        settings.Ads.Service.FillRate = Clamp01(settings.Ads.Service.FillRate);
        settings.Ads.Service.FailureRate = Clamp01(settings.Ads.Service.FailureRate);
        settings.Ads.Service.DisplayFailureRate = Clamp01(settings.Ads.Service.DisplayFailureRate);
        return settings;
    }

    private static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (key, value) in from.ToArray())
        {
            var existingKey = FindKey(into, key);
            if (value is JsonObject child && existingKey != null && into[existingKey] is JsonObject target)
            {
                Merge(target, child);
                continue;
            }

            if (existingKey != null)
            {
                into.Remove(existingKey);
            }

            from.Remove(key);
            into[key] = value;
        }
    }

    private static string? FindKey(JsonObject obj, string key)
    {
        foreach (var kv in obj)
        {
            if (string.Equals(kv.Key, key, StringComparison.OrdinalIgnoreCase))
            {
                return kv.Key;
            }
        }

        return null;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
