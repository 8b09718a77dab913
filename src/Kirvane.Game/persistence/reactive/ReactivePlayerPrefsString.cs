/*
 * Backs a reactive string with PlayerPrefs under ValueName, reading DefaultValue while the key is
 * missing.
 */
using Zendrik.SDK.Platform;

namespace Zendrik.SDK.Reactive;

public sealed class ReactivePlayerPrefsString(string defaultValue, string valueName) : ReactivePlayerPrefsValue<string>(defaultValue, valueName)
{
    protected override string Read() => PlayerPrefs.HasKey(ValueName) ? PlayerPrefs.GetString(ValueName) : DefaultValue;

    /// <summary>
    /// Null is replaced here, so SetString never receives it.
    /// </summary>
    protected override void Write(string value) => PlayerPrefs.SetString(ValueName, value ?? string.Empty);
}
