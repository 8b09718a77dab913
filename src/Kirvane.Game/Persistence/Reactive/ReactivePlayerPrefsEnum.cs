using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

/// <summary>A stored enumeration value kept as its number.</summary>
public sealed class ReactivePlayerPrefsEnum<T>(T defaultValue, string valueName) : ReactivePlayerPrefsValue<T>(defaultValue, valueName)
    where T : struct, Enum
{
    protected override T Read()
    {
        var n = SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetInt(ValueName) : Convert.ToInt32(DefaultValue, System.Globalization.CultureInfo.InvariantCulture);
        var value = (T)Enum.ToObject(typeof(T), n);
        if (Enum.IsDefined(value))
        {
            return value;
        }

        // A number no value of the enumeration has: kept aside, and the default stored so it is reported once.
        Log.Error($"stored value '{ValueName}' = {n} is not a {typeof(T).Name}; it is kept under '{ValueName}{PrefsSaver.UnreadableSuffix}' and {DefaultValue} is used");
        SavedPrefs.SetInt(ValueName + PrefsSaver.UnreadableSuffix, n);
        Write(DefaultValue);
        return DefaultValue;
    }

    protected override void Write(T value) => SavedPrefs.SetInt(ValueName, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
}
