/*
 * Keeps an int in SavedPrefs under ValueName. A missing entry reads as DefaultValue, and reading
 * does not store it.
 */
using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Reactive;

public sealed class ReactivePlayerPrefsInt(int defaultValue, string valueName) : ReactivePlayerPrefsValue<int>(defaultValue, valueName)
{
    protected override int Read() => SavedPrefs.HasKey(ValueName) ? SavedPrefs.GetInt(ValueName) : DefaultValue;

    protected override void Write(int value) => SavedPrefs.SetInt(ValueName, value);
}
