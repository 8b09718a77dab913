using System.Globalization;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

/// <summary>A stored time span kept as its tick count in decimal text; an empty text reads as zero.</summary>
public sealed class ReactivePlayerPrefsTimeSpan(TimeSpan defaultValue, string valueName) : ReactivePlayerPrefsValue<TimeSpan>(defaultValue, valueName)
{
    protected override TimeSpan Read()
    {
        var text = SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetString(ValueName) : DefaultValue.Ticks.ToString(CultureInfo.InvariantCulture);
        return TimeSpan.FromTicks(ReactivePlayerPrefsLong.ParseDecimal(text, ValueName));
    }

    protected override void Write(TimeSpan value) => SavedPrefs.SetString(ValueName, value.Ticks.ToString(CultureInfo.InvariantCulture));
}
