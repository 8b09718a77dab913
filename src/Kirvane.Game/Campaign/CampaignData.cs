/*
 * Holds the campaign as stages of levels and produces it in two ways. CreateDefault computes the
 * built-in one, while LoadOrDefault reads a file and passes its text to FromJson. FromJson checks
 * the document from the top down and stops at the first problem, returning null and an error with
 * a path such as $.stages[1].levels[0].Scene. LoadOrDefault logs that error and falls back to
 * CreateDefault, so a campaign is used whole or not at all.
 */
using System.Text.Json;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Campaign;

/// <summary>
/// The campaign data asset: stages in play order, each with its levels. Loaded from a JSON data file; a file
/// that is missing or invalid is reported (file, path inside it, what is wrong) and the built-in campaign is used.
/// </summary>
public sealed class CampaignData
{
    /// <summary>
    /// Stays at this value when a file has no traderScene.
    /// </summary>
    public LevelScene traderScene = LevelScene.Trader_Room;
    public StageData[] stages = Array.Empty<StageData>();

    /// <summary>
    /// The standard campaign: the tutorial stage, then six five-level stages in scene order, the trader after
    /// the second and fourth level of each five-level stage, interstitials on every third level from the first
    /// campaign level on.
    /// </summary>
    public static CampaignData CreateDefault()
    {
        var kinds = new[] { StageType.Tutor, StageType.Rose, StageType.Roof, StageType.Sand, StageType.SciFi, StageType.CyberCity, StageType.Castle };
        var stages = new StageData[kinds.Length];
        // Scenes are handed out by counting up from Tutorial_1 across all stages, so LevelScene
        // must list the 33 levels (3 + 6 × 5) in a row in play order. A member inserted among them
        // shifts every later level.
        var scene = (int)LevelScene.Tutorial_1;
        // Counts levels outside the tutorial, across stage borders, to space out the
        // interstitials.
        var campaignLevel = 0;
        for (var s = 0; s < kinds.Length; s++)
        {
            var count = kinds[s] == StageType.Tutor ? 3 : 5;
            var levels = new LevelData[count];
            for (var l = 0; l < count; l++)
            {
                var isCampaignLevel = kinds[s] != StageType.Tutor;
                // The colour shifts by one per level and per stage: stage 1 starts at 1 and runs
                // 1, 2, 3, 0, 1. Interstitials fall on campaign levels 0, 3, 6, 9 and so on, which
                // are levels 0 and 3 of the first five-level stage but 1 and 4 of the next.
                levels[l] = new LevelData
                {
                    Scene = (LevelScene)scene++,
                    ColorType = (LevelColorType)((s + l) % 4),
                    IsTraderNext = isCampaignLevel && (l == 1 || l == 3),
                    HasInters = isCampaignLevel && campaignLevel % 3 == 0,
                };
                // Raised after the level is built, so the first campaign level sees 0 and gets an
                // interstitial.
                if (isCampaignLevel)
                {
                    campaignLevel++;
                }
            }

            stages[s] = new StageData { stageType = kinds[s], levels = levels };
        }

        return new CampaignData { stages = stages };
    }

    /// <summary>Loads a campaign file; on any problem logs one error and returns the built-in campaign.</summary>
    public static CampaignData LoadOrDefault(string path)
    {
        string text;
        // A missing file or folder arrives as an IOException and is handled here. Other
        // exceptions, such as the ArgumentException for an empty path, go on to the caller.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot be read ({e.Message}); using the built-in campaign");
            return CreateDefault();
        }

        // A null result is the sign of failure, and error is then set.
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
            // Comments and trailing commas are allowed so that the file can be edited by hand. The
            // document is disposed on return, so everything kept is copied into enums, bools and
            // new objects first.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "$: a campaign object is expected";
                return null;
            }

            var data = new CampaignData();
            // Optional: without the property TryEnum is not called and the default scene stays,
            // but a present and invalid value rejects the whole file.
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
                // The kind is tested first because TryGetProperty throws on an element that is not
                // an object.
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

                // GetArrayLength throws on anything but an array, so the kind test must come
                // before it.
                if (!st.TryGetProperty("levels", out var levelsEl) || levelsEl.ValueKind != JsonValueKind.Array || levelsEl.GetArrayLength() == 0)
                {
                    error = at + ".levels: a non-empty array of levels is expected";
                    return null;
                }

                var levels = new List<LevelData>();
                // Made anew for each stage, so a scene may appear in two stages but not twice in
                // one.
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

                    // Optional like traderScene: without it the level keeps the ColorType that a
                    // new LevelData has.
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

    /// <summary>
    /// Reads an enum member by name, with matching case. Numbers are refused, both as JSON numbers
    /// and as text: "1" would pass TryParse and could be a defined value, so the first-character
    /// test turns it away. An empty string fails in TryParse, before that character is read. On
    /// false the caller must drop value, which may hold an undefined number.
    /// </summary>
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

    /// <summary>
    /// A missing flag counts as false and succeeds, while a present one must be a JSON bool: "true"
    /// in quotes or 1 is an error.
    /// </summary>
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
