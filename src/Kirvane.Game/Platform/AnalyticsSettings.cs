/*
 * Analytics switches that GameSettings.Load overrides by property name; absent keys keep these
 * defaults.
 */
namespace Kirvane.Game.Platform;

public sealed class AnalyticsSettings
{
    public bool IsEnabled { get; set; } = true;

    public bool IsLogging { get; set; }
}
