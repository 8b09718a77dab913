/*
 * Keeps a string in SavedPrefs under ValueName, or reads DefaultValue when there is no entry.
 */
using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

public sealed class ReactivePlayerPrefsString(string defaultValue, string valueName) : ReactivePlayerPrefsValue<string>(defaultValue, valueName)
{
    protected override string Read() => SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetString(ValueName) : DefaultValue;

    /// <summary>
    /// Null is stored as empty text, so SetString never receives null.
    /// </summary>
    protected override void Write(string value) => SavedPrefs.SetString(ValueName, value ?? string.Empty);
}
