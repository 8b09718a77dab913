/*
 * Turns the katana catalogue JSON into a KatanasData, which the KatanasData.Catalogue getter
 * requests on first use and then keeps. ReadFile loads the text and hands it to Parse, which walks
 * the "katanas" array and passes each element through ReadEntrySafely to ReadEntry. The
 * TryPositive and TryColor helpers write optional values straight into the entry being built. A
 * null or false result means the fault has already been logged, so callers just stop. No state is
 * kept between calls.
 */
using System.Text.Json;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Player.Katanas;

/// <summary>
/// Reads the katana catalogue file. Every fault is logged once with the file, the path inside it and what is wrong;
/// a faulty entry is left out, and a catalogue without a usable entry falls back to one default standard katana so
/// the player always has a blade.
/// </summary>
public static class KatanaCatalogueReader
{
    /// <summary>
    /// Only I/O and access failures lead to the default katana; other exceptions, such as the
    /// ArgumentException for an empty path, reach the caller.
    /// </summary>
    public static KatanasData ReadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Path.GetFileName(path)}: cannot be read ({Log.Quote(e.Message)}); using the default katana");
            return WithDefault(new KatanasData());
        }

        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>
    /// The file name serves only as a label in the log. Entries keep their order in the file, and
    /// the result holds at least one.
    /// </summary>
    public static KatanasData Parse(string json, string fileName)
    {
        var data = new KatanasData();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1.
            Log.Error($"{fileName}: not valid JSON at line {e.LineNumber + 1}: {Log.Quote(e.Message)}; using the default katana");
            return WithDefault(data);
        }

        // Elements read from the document's memory and become invalid once it is disposed, so
        // entries must hold copied strings and numbers, not a JsonElement.
        using (doc)
        {
            // The kind of the root is tested first because TryGetProperty throws on anything but
            // an object, and no handler here would catch that.
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("katanas", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{fileName}: $.katanas: expected an array of katanas; using the default katana");
                return WithDefault(data);
            }

            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var where = $"$.katanas[{i}]";
                var k = ReadEntrySafely(e, fileName, where);
                if (k != null && !data.Add(k))
                {
                    Log.Error($"{fileName}: {where}.type: '{k.Type}' is listed twice; the first entry is kept");
                }

                // Skipped and duplicate entries count too, so the logged index is the position in
                // the file: if the second of three entries is faulty, the third is still
                // $.katanas[2].
                i++;
            }
        }

        return data.Katanas.Count == 0 ? WithDefault(data) : data;
    }

    /// <summary>
    /// One entry, or null (logged) when it is faulty. A value of a kind a check below does not expect makes the
    /// JSON accessors throw; that too only skips the entry, so the rest of the catalogue and the level still load.
    /// </summary>
    private static KatanaData? ReadEntrySafely(JsonElement e, string file, string where)
    {
        try
        {
            return ReadEntry(e, file, where);
        }
        catch (Exception x) when (x is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            Log.Error($"{file}: {where}: a value of the wrong kind ({Log.Quote(x.Message)}); the entry is skipped");
            return null;
        }
    }

    /// <summary>
    /// Stops at the first fault, so an entry with several logs only one. Values may already have
    /// been written by then, but the null result drops the whole entry. Absent optional properties
    /// keep the defaults set in the data classes.
    /// </summary>
    private static KatanaData? ReadEntry(JsonElement e, string file, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: {where}: expected an object");
            return null;
        }

        // Enum.TryParse also accepts numeric text. IsDefined rejects numbers without a member, and
        // int.TryParse rejects the rest, so "0" is refused even if a member has that value.
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String ||
            !Enum.TryParse<KatanaType>(typeEl.GetString(), ignoreCase: false, out var type) || !Enum.IsDefined(type) ||
            int.TryParse(typeEl.GetString(), out _))
        {
            Log.Error($"{file}: {where}.type: expected one of {string.Join(", ", Enum.GetNames<KatanaType>())}");
            return null;
        }

        var k = new KatanaData { Type = type, Skin = type.ToString() };
        // Without this property the skin keeps the type's name. An explicit null counts as present
        // and is refused.
        if (e.TryGetProperty("skin", out var skin))
        {
            if (skin.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(skin.GetString()))
            {
                Log.Error($"{file}: {where}.skin: expected a non-empty string");
                return null;
            }

            k.Skin = skin.GetString()!;
        }

        if (!TryColor(e, "blade_color", file, where, ref k.BladeColor))
        {
            return null;
        }

        if (e.TryGetProperty("attributes", out var a))
        {
            if (a.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{file}: {where}.attributes: expected an object");
                return null;
            }

            var at = k.Attributes;
            if (!TryPositive(a, "weapon_weight", file, where + ".attributes", ref at.WeaponWeight) ||
                !TryPositive(a, "slice_distance", file, where + ".attributes", ref at.SliceDistance) ||
                !TryPositive(a, "attack_speed", file, where + ".attributes", ref at.AttackSpeed) ||
                !TryPositive(a, "attack_distance", file, where + ".attributes", ref at.AttackDistance) ||
                !TryPositive(a, "min_attack_angle", file, where + ".attributes", ref at.MinAttackAngle) ||
                !TryPositive(a, "min_angle_offset", file, where + ".attributes", ref at.MinAngleOffset))
            {
                return null;
            }
        }

        // Every skin but the standard one is sold: without a price it could only be given away for nothing.
        if (type != KatanaType.Standart &&
            (!e.TryGetProperty("shop", out var priced) || priced.ValueKind != JsonValueKind.Object || !priced.TryGetProperty("price", out _)))
        {
            Log.Error($"{file}: {where}.shop.price: missing; a skin other than the standard one needs a whole number of coins, 0 or more");
            return null;
        }

        if (e.TryGetProperty("shop", out var s))
        {
            // Only the standard katana can fail here, since the check above has already required
            // an object for the other types.
            if (s.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{file}: {where}.shop: expected an object");
                return null;
            }

            // KatanaShopInfo is a class, so writes through this local land in the entry.
            var shop = k.ShopInfo;
            var w = where + ".shop";
            if (s.TryGetProperty("price", out var price))
            {
                // TryGetInt32 throws on a non-number, so the kind is tested first. It returns
                // false for 12.5 or 3000000000, while -1 converts and is stopped by the sign test.
                if (price.ValueKind != JsonValueKind.Number || !price.TryGetInt32(out shop.Price) || shop.Price < 0)
                {
                    Log.Error($"{file}: {w}.price: expected a whole number of coins, 0 or more");
                    return null;
                }
            }

            if (s.TryGetProperty("name", out var name))
            {
                if (name.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"{file}: {w}.name: expected a string");
                    return null;
                }

                shop.Name = name.GetString()!;
            }

            if (s.TryGetProperty("rarity", out var rarity))
            {
                var r = rarity.ValueKind == JsonValueKind.String ? rarity.GetString() : null;
                // Matching is case-sensitive, so "Rare" gives 0, which marks a fault. A missing
                // rarity keeps the default 1; KatanasData.GetWithRarity compares against these
                // numbers.
                shop.Rarity = r switch { "common" => 1, "rare" => 2, _ => 0 };
                if (shop.Rarity == 0)
                {
                    Log.Error($"{file}: {w}.rarity: expected \"common\" or \"rare\"");
                    return null;
                }
            }

            if (!TryColor(s, "rays_color", file, w, ref shop.RaysColor) ||
                !TryColor(s, "big_rays_color", file, w, ref shop.BigRaysColor) ||
                !TryColor(s, "fx_color", file, w, ref shop.FxColor))
            {
                return null;
            }
        }

        return k;
    }

    /// <summary>
    /// True means absent or stored, and false means refused and logged; the value changes only when
    /// a valid number is found. The ref argument requires the target to be a field, not a property.
    /// </summary>
    private static bool TryPositive(JsonElement o, string key, string file, string where, ref float value)
    {
        if (!o.TryGetProperty(key, out var v))
        {
            return true;
        }

        // Conversion to float can turn 1e39 into infinity and 1e-50 into 0, so the range is tested
        // on the converted value.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f <= 0f)
        {
            Log.Error($"{file}: {where}.{key}: expected a number above 0");
            return false;
        }

        value = f;
        return true;
    }

    /// <summary>
    /// Follows the same contract as TryPositive: an absent colour is a success that leaves the
    /// default in place.
    /// </summary>
    private static bool TryColor(JsonElement o, string key, string file, string where, ref Color value)
    {
        if (!o.TryGetProperty(key, out var v))
        {
            return true;
        }

        if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString(), out var c))
        {
            Log.Error($"{file}: {where}.{key}: expected a colour such as \"#ff8800\"");
            return false;
        }

        value = c;
        return true;
    }

    /// <summary>
    /// Callers pass a catalogue that is still empty, so Add cannot refuse the entry. Its price of
    /// 0, rarity of 1 and white blade come from the field initialisers.
    /// </summary>
    private static KatanasData WithDefault(KatanasData data)
    {
        data.Add(new KatanaData { Type = KatanaType.Standart, Skin = nameof(KatanaType.Standart), Attributes = new MainWeaponAttributes() });
        return data;
    }
}
