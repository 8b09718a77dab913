using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

/// <summary>A stored enumeration value kept as its number.</summary>
public sealed class ReactivePlayerPrefsEnum<T>(T defaultValue, string valueName) : ReactivePlayerPrefsValue<T>(defaultValue, valueName)
    where T : struct, Enum
{
    protected override T Read()
    {
        var n = SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetInt(ValueName) : Convert.ToInt32(DefaultValue, System.Globalization.CultureInfo.InvariantCulture);
        return (T)Enum.ToObject(typeof(T), n);
    }

    protected override void Write(T value) => SavedPrefs.SetInt(ValueName, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
}
