using System.Globalization;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Persistence.Saving;

/// <summary>
/// The checks every read of a record gets, whoever reads it: the ranges a record has on its own (counts are never
/// negative, arrays have the length the game indexes them with, sums are finite). Ranges that depend on the
/// campaign or on authored data are the reader's <see cref="RecordMend{T}"/>, applied after these.
/// </summary>
public static class SavedRecordChecks
{
    /// <summary>Most seconds one measured cut may have taken; a longer average is a broken record.</summary>
    public const float MaxSliceSeconds = 5f;

    /// <summary>Most times one ability can be counted in a stage.</summary>
    public const int MaxAbilityCount = 1000;

    /// <summary>Mends <paramref name="record"/> in place; the fields that were out of range, or null.</summary>
    public static string? Mend<T>(T record) => record switch
    {
        AbilitiesState a => MendAbilities(a),
        AbilityChoosingScreenState s => MendChoosing(s),
        MoneyData m => MendMoney(m),
        SlicesData d => MendSlices(d),
        SpecialWeaponAbilityStateData w => MendWeapon(w),
        _ => null,
    };

    private static string? MendAbilities(AbilitiesState a)
    {
        string? fields = null;
        var want = Enum.GetValues<AbilityId>().Length;
        if (a.ActivatesCount.Length != want)
        {
            fields = Note(fields, "ActivatesCount length " + a.ActivatesCount.Length.ToString(CultureInfo.InvariantCulture));
            var resized = new int[want];
            Array.Copy(a.ActivatesCount, resized, Math.Min(want, a.ActivatesCount.Length));
            a.ActivatesCount = resized;
        }

        for (var i = 0; i < a.ActivatesCount.Length; i++)
        {
            if (a.ActivatesCount[i] < 0 || a.ActivatesCount[i] > MaxAbilityCount)
            {
                fields = Note(fields, $"ActivatesCount[{i}] {a.ActivatesCount[i]}");
                a.ActivatesCount[i] = 0;
            }
        }

        return fields;
    }

    private static string? MendChoosing(AbilityChoosingScreenState s)
    {
        const int slots = 3;
        if (s.SlotMachineStates.Length == slots)
        {
            return null;
        }

        var note = "SlotMachineStates length " + s.SlotMachineStates.Length.ToString(CultureInfo.InvariantCulture);
        var resized = new SlotMachineState[slots];
        for (var i = 0; i < slots; i++)
        {
            resized[i] = i < s.SlotMachineStates.Length ? s.SlotMachineStates[i] : new SlotMachineState();
        }

        s.SlotMachineStates = resized;
        return note;
    }

    private static string? MendMoney(MoneyData m)
    {
        if (m.money >= 0)
        {
            return null;
        }

        var note = "money " + m.money.ToString(CultureInfo.InvariantCulture);
        m.money = 0;
        return note;
    }

    private static string? MendSlices(SlicesData d)
    {
        if (d.SlicesCount >= 0 && float.IsFinite(d.TotalSlicesDelay) && d.TotalSlicesDelay >= 0f
            && d.TotalSlicesDelay <= MaxSliceSeconds * Math.Max(1, d.SlicesCount))
        {
            return null;
        }

        // The measurement starts over: a lead time from a broken sum would mistime every cut.
        var note = $"SlicesCount {d.SlicesCount}, TotalSlicesDelay {d.TotalSlicesDelay.ToString(CultureInfo.InvariantCulture)}";
        d.SlicesCount = 0;
        d.TotalSlicesDelay = 0f;
        return note;
    }

    private static string? MendWeapon(SpecialWeaponAbilityStateData w)
    {
        string? fields = null;
        if (w.NextUpgradeIndex < 0)
        {
            fields = Note(fields, "NextUpgradeIndex " + w.NextUpgradeIndex.ToString(CultureInfo.InvariantCulture));
            w.NextUpgradeIndex = 0;
        }

        if (w.ActivatedUpgradeIndexes.Exists(static i => i < 0))
        {
            fields = Note(fields, "ActivatedUpgradeIndexes");
            w.ActivatedUpgradeIndexes.RemoveAll(static i => i < 0);
        }

        return fields;
    }

    private static string Note(string? fields, string what) => fields == null ? what : fields + ", " + what;
}
