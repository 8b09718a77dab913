/*
 * Backs a reactive int with PlayerPrefs under ValueName.
 */
using Zendrik.SDK.Platform;

namespace Zendrik.SDK.Reactive;

public sealed class ReactivePlayerPrefsInt(int defaultValue, string valueName) : ReactivePlayerPrefsValue<int>(defaultValue, valueName)
{
    /// <summary>
    /// HasKey tells a stored 0 from a missing entry; only the latter gives DefaultValue.
    /// </summary>
    protected override int Read() => PlayerPrefs.HasKey(ValueName) ? PlayerPrefs.GetInt(ValueName) : DefaultValue;

    protected override void Write(int value) => PlayerPrefs.SetInt(ValueName, value);
}
