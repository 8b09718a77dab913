using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

/// <summary>A stored bool: the entry holds 1 for true and 0 for false; any non-zero integer reads as true.</summary>
public sealed class ReactivePlayerPrefsBool(bool defaultValue, string valueName) : ReactivePlayerPrefsValue<bool>(defaultValue, valueName)
{
    protected override bool Read() => SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetInt(ValueName) != 0 : DefaultValue;

    protected override void Write(bool value) => SavedPrefs.SetInt(ValueName, value ? 1 : 0);
}
