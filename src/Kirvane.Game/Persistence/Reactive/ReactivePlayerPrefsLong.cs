using System.Globalization;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

/// <summary>A stored 64-bit integer kept as decimal text; an empty text reads as 0.</summary>
public sealed class ReactivePlayerPrefsLong(long defaultValue, string valueName) : ReactivePlayerPrefsValue<long>(defaultValue, valueName)
{
    protected override long Read()
    {
        var text = SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetString(ValueName) : DefaultValue.ToString(CultureInfo.InvariantCulture);
        return ParseDecimal(text, ValueName);
    }

    protected override void Write(long value) => SavedPrefs.SetString(ValueName, value.ToString(CultureInfo.InvariantCulture));

    internal static long ParseDecimal(string text, string key)
    {
        if (text.Length == 0)
        {
            return 0;
        }

        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        // Damaged text must not take the game down; the caller gets 0, as for an empty entry. The text is kept aside
        // and the entry holds 0 from now on, so the damage is reported once, not on every read.
        Log.Error($"stored value '{key}' is not a decimal number: '{Log.Quote(text)}'; it is kept under '{key}{PrefsSaver.UnreadableSuffix}' and 0 is used");
        SavedPrefs.SetString(key + PrefsSaver.UnreadableSuffix, text);
        SavedPrefs.SetString(key, "0");
        return 0;
    }
}
