namespace Kirvane.Game.Analytics;

/// <summary>The global analytics switches (from the settings file).</summary>
public sealed class AnalyticsConfig
{
    public bool isEnabled = true;
    public bool isLogging;

    public bool IsEnabled => isEnabled;

    public bool IsLogging => isLogging;
}
