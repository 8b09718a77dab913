using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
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

    /// <summary>
    /// Allowed ranges of the numeric settings, by path (lower-case first letters as the file writes them). A value
    /// outside its range is reported once as a warning and the value from before the file stays.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> Ranges = new Dictionary<string, (double, double)>(StringComparer.OrdinalIgnoreCase)
    {
        ["ads.interstitialTimeout"] = (0, 3600),
        ["ads.rewardedTimeout"] = (0, 3600),
        ["ads.service.initDelaySeconds"] = (0, 60),
        ["ads.service.loadDelaySeconds"] = (0, 60),
        ["ads.service.fillRate"] = (0, 1),
        ["ads.service.failureRate"] = (0, 1),
        ["ads.service.displayFailureRate"] = (0, 1),
        ["ads.service.adDurationSeconds"] = (0, 600),
        ["ads.service.closeEarlyAfterSeconds"] = (-1, 600), // -1: the player never closes early
        ["ads.service.closeButtonDelaySeconds"] = (0, 60),
        ["ads.service.rewardAmount"] = (0, 1_000_000),
    };

    /// <summary>
    /// Reads the files in order; a later file overrides exactly the values it sets. Each file is read
    /// defensively: a part of the wrong shape (a null, a text where a number belongs, a key written twice) is
    /// refused with one error naming the file and its path, a number outside its range gets one warning; either
    /// way the value from before the file (in the end the shipped one) stays. A file that cannot be read at all
    /// is skipped with one error.
    /// </summary>
    public static GameSettings Load(params string[] paths)
    {
        var settings = new GameSettings();
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                Log.Error($"{path}: is a folder, not a settings file; it is ignored");
                continue;
            }

            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new JsonException("the file must hold one JSON object");
                }

                Apply(settings, doc.RootElement, path, string.Empty);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                Log.Error($"{path}: settings could not be read ({Log.Quote(e.Message)}); the file is skipped");
            }
        }

        return settings;
    }

    /// <summary>Sets the values <paramref name="json"/> holds on <paramref name="target"/>, refusing each bad part alone.</summary>
    private static void Apply(object target, JsonElement json, string file, string prefix)
    {
        var seen = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in json.EnumerateObject())
        {
            seen[p.Name] = seen.GetValueOrDefault(p.Name) + 1;
        }

        foreach (var p in json.EnumerateObject())
        {
            var path = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            var count = seen[p.Name];
            if (count > 1)
            {
                if (count != int.MaxValue)
                {
                    Log.Error($"{file}: '{Log.Quote(path)}' is written {count} times; every one is refused and the value stays");
                    seen[p.Name] = int.MaxValue;
                }

                continue;
            }

            var property = target.GetType().GetProperty(p.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property == null || !property.CanWrite)
            {
                continue; // a key of another build: nothing to set
            }

            var type = property.PropertyType;
            if (type.IsClass && type != typeof(string))
            {
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    Log.Error($"{file}: '{Log.Quote(path)}' must be an object, not {Kind(p.Value)}; the values stay");
                    continue;
                }

                Apply(property.GetValue(target)!, p.Value, file, path);
                continue;
            }

            object? value;
            try
            {
                value = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.Deserialize(type, Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
            {
                value = null;
            }

            if (value == null)
            {
                Log.Error($"{file}: '{Log.Quote(path)}' must be {Describe(type)}, not {Kind(p.Value)}; the value stays");
                continue;
            }

            if (Ranges.TryGetValue(path, out var range))
            {
                var number = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!double.IsFinite(number) || number < range.Min || number > range.Max)
                {
                    Log.Warning($"{file}: '{path}' = {number.ToString(CultureInfo.InvariantCulture)} is outside {range.Min.ToString(CultureInfo.InvariantCulture)}..{range.Max.ToString(CultureInfo.InvariantCulture)}; the value {System.Convert.ToString(property.GetValue(target), CultureInfo.InvariantCulture)} stays");
                    continue;
                }
            }

            property.SetValue(target, value);
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + Log.Quote(e.GetRawText()),
        _ => "true or false",
    };

    private static string Describe(Type t) =>
        t == typeof(string) ? "a text" : t == typeof(bool) ? "true or false" : t == typeof(int) ? "a whole number" : "a number";
}
