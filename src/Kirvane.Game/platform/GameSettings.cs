/*
 * Builds one settings object from a list of JSON files, starting from the defaults in the code.
 * Load parses each existing file, finds the top-level sections through TryGet and replaces the
 * matching properties. The ad service rates are clamped only once, after the last file, so callers
 * get values in [0, 1] whichever file set them.
 */
using System.Text.Json;
using Kirvane.Engine.Diagnostics;

namespace Zendrik.SDK.Platform;

/// <summary>
/// The game's configuration file: defaults shipped in content (<c>content/settings.json</c>), optionally
/// overridden by a <c>settings.json</c> in the data folder. An unreadable file is reported once and skipped.
/// </summary>
public sealed class GameSettings
{
    /// <summary>
    /// Applies inside a section only; top-level names are matched by TryGet, and the parse in Load
    /// has its own comment and comma options.
    /// </summary>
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

    /// <summary>Reads the files in order; each later file overrides the sections it sets.</summary>
    public static GameSettings Load(params string[] paths)
    {
        var settings = new GameSettings();
        foreach (var path in paths)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                var root = doc.RootElement;
                if (TryGet(root, "ads", out var ads))
                {
                    // A section is replaced whole, not merged: a property missing here takes its
                    // class default, not the earlier file's value. A JSON null keeps the earlier
                    // section.
                    settings.Ads = ads.Deserialize<AdsSettings>(Options) ?? settings.Ads;
                }

                if (TryGet(root, "analytics", out var analytics))
                {
                    settings.Analytics = analytics.Deserialize<AnalyticsSettings>(Options) ?? settings.Analytics;
                }

                // A value that is not a string is ignored, but an empty string does override an
                // earlier address.
                if (TryGet(root, "storePageUri", out var uri) && uri.ValueKind == JsonValueKind.String)
                {
                    settings.StorePageUri = uri.GetString() ?? string.Empty;
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Error($"{path}: settings could not be read ({e.Message}); the file is skipped");
            }
        }

        settings.Ads.Service.FillRate = Clamp01(settings.Ads.Service.FillRate);
        settings.Ads.Service.FailureRate = Clamp01(settings.Ads.Service.FailureRate);
        settings.Ads.Service.DisplayFailureRate = Clamp01(settings.Ads.Service.DisplayFailureRate);
        return settings;
    }

    /// <summary>
    /// Math.Clamp would pass NaN through, so non-finite input becomes 0 first: 1.7 gives 1, but
    /// positive infinity gives 0.
    /// </summary>
    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static bool TryGet(JsonElement root, string name, out JsonElement value)
    {
        value = default;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        // Compares names by hand because JsonElement.TryGetProperty is case-sensitive; with both
        // "ads" and "ADS" present, the first in the file wins.
        foreach (var p in root.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return true;
            }
        }

        return false;
    }
}
