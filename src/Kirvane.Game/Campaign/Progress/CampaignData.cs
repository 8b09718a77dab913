using System.Text.Json;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Campaign.Progress;

/// <summary>
/// The campaign data asset: stages in play order, each with its levels. Loaded from a JSON data file; a file
/// that is missing or invalid is reported (file, path inside it, what is wrong) and the built-in copy of the shipped
/// file is used.
/// </summary>
public sealed class CampaignData
{
    public LevelScene traderScene = LevelScene.Trader_Room;
    public StageData[] stages = Array.Empty<StageData>();

    /// <summary>Name of the built-in copy of the shipped campaign file inside this library.</summary>
    public const string BuiltInResource = "Kirvane.Game.Campaign.campaign.json";

    private static string? _builtInJson;

    /// <summary>
    /// The built-in campaign: the shipped campaign file as it was when this library was built (it is embedded,
    /// so the campaign is written down once). Each call returns a fresh copy.
    /// </summary>
    public static CampaignData CreateDefault()
    {
        var json = BuiltInJson();
        var data = json == null ? null : FromJson(json, out var error);
        if (data != null)
        {
            return data;
        }

        // Only a broken build gets here; a campaign without stages keeps the game up (the first scene stays).
        Log.Error($"{BuiltInResource}: the built-in campaign is missing or invalid; no campaign is available");
        return new CampaignData();
    }

    /// <summary>The text of the built-in campaign, or null when this library was built without it.</summary>
    public static string? BuiltInJson()
    {
        if (_builtInJson != null)
        {
            return _builtInJson;
        }

        using var stream = typeof(CampaignData).Assembly.GetManifestResourceStream(BuiltInResource);
        if (stream == null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return _builtInJson = reader.ReadToEnd();
    }

    /// <summary>Loads a campaign file; on any problem logs one error and returns the built-in campaign.</summary>
    public static CampaignData LoadOrDefault(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot be read ({e.Message}); using the built-in campaign");
            return CreateDefault();
        }

        var data = FromJson(text, out var error);
        if (data == null)
        {
            Log.Error($"{path}: {error}; using the built-in campaign");
            return CreateDefault();
        }

        return data;
    }

    /// <summary>Parses and validates campaign JSON; null with <paramref name="error"/> naming the path inside it.</summary>
    public static CampaignData? FromJson(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "$: a campaign object is expected";
                return null;
            }

            var data = new CampaignData();
            if (root.TryGetProperty("traderScene", out var trader) && !TryEnum(trader, "$.traderScene", out data.traderScene, ref error))
            {
                return null;
            }

            if (!root.TryGetProperty("stages", out var stagesEl) || stagesEl.ValueKind != JsonValueKind.Array)
            {
                error = "$.stages: an array of stages is expected";
                return null;
            }

            var stages = new List<StageData>();
            var seenStages = new HashSet<StageType>();
            var si = 0;
            foreach (var st in stagesEl.EnumerateArray())
            {
                var at = $"$.stages[{si}]";
                if (st.ValueKind != JsonValueKind.Object || !st.TryGetProperty("stageType", out var typeEl))
                {
                    error = at + ".stageType: missing";
                    return null;
                }

                if (!TryEnum(typeEl, at + ".stageType", out StageType stageType, ref error))
                {
                    return null;
                }

                if (!seenStages.Add(stageType))
                {
                    error = $"{at}.stageType: '{stageType}' appears twice; stage types must be unique";
                    return null;
                }

                if (!st.TryGetProperty("levels", out var levelsEl) || levelsEl.ValueKind != JsonValueKind.Array || levelsEl.GetArrayLength() == 0)
                {
                    error = at + ".levels: a non-empty array of levels is expected";
                    return null;
                }

                var levels = new List<LevelData>();
                var seenScenes = new HashSet<LevelScene>();
                var li = 0;
                foreach (var lv in levelsEl.EnumerateArray())
                {
                    var lat = $"{at}.levels[{li}]";
                    if (lv.ValueKind != JsonValueKind.Object || !lv.TryGetProperty("Scene", out var sceneEl))
                    {
                        error = lat + ".Scene: missing";
                        return null;
                    }

                    var level = new LevelData();
                    if (!TryEnum(sceneEl, lat + ".Scene", out level.Scene, ref error))
                    {
                        return null;
                    }

                    if (level.Scene == LevelScene.Trader_Room)
                    {
                        error = lat + ".Scene: the trader scene cannot be a level";
                        return null;
                    }

                    if (!seenScenes.Add(level.Scene))
                    {
                        error = $"{lat}.Scene: '{level.Scene}' appears twice in this stage";
                        return null;
                    }

                    if (lv.TryGetProperty("ColorType", out var colorEl) && !TryEnum(colorEl, lat + ".ColorType", out level.ColorType, ref error))
                    {
                        return null;
                    }

                    if (!TryBool(lv, "IsTraderNext", lat, out level.IsTraderNext, ref error)
                        || !TryBool(lv, "HasInters", lat, out level.HasInters, ref error))
                    {
                        return null;
                    }

                    levels.Add(level);
                    li++;
                }

                stages.Add(new StageData { stageType = stageType, levels = levels.ToArray() });
                si++;
            }

            if (stages.Count < 2)
            {
                // Finishing the campaign continues at stage index 1.
                error = "$.stages: at least two stages are needed";
                return null;
            }

            data.stages = stages.ToArray();
            return data;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return null;
        }
    }

    private static bool TryEnum<TEnum>(JsonElement el, string at, out TEnum value, ref string? error)
        where TEnum : struct, Enum
    {
        value = default;
        if (el.ValueKind == JsonValueKind.String && Enum.TryParse(el.GetString(), ignoreCase: false, out value)
            && Enum.IsDefined(value) && !char.IsDigit(el.GetString()![0]))
        {
            return true;
        }

        error = $"{at}: '{el}' is not a {typeof(TEnum).Name} name";
        return false;
    }

    private static bool TryBool(JsonElement obj, string name, string at, out bool value, ref string? error)
    {
        value = false;
        if (!obj.TryGetProperty(name, out var el))
        {
            return true;
        }

        if (el.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = el.GetBoolean();
            return true;
        }

        error = $"{at}.{name}: true or false is expected";
        return false;
    }
}
