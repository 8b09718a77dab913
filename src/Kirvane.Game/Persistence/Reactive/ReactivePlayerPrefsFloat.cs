/*
 * Keeps a float in SavedPrefs under ValueName. Asking HasKey first lets a stored 0 win over the
 * default.
 */
using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

public sealed class ReactivePlayerPrefsFloat(float defaultValue, string valueName) : ReactivePlayerPrefsValue<float>(defaultValue, valueName)
{
    protected override float Read() => SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetFloat(ValueName) : DefaultValue;

    protected override void Write(float value) => SavedPrefs.SetFloat(ValueName, value);
}
