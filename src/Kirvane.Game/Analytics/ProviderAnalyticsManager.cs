using Kirvane.Game.Platform;

namespace Kirvane.Game.Analytics;

/// <summary>The analytics manager over the platform's analytics provider.</summary>
public sealed class ProviderAnalyticsManager : AnalyticsManager
{
    public override void ReportEvent(string message, EventParameters parameters, bool force)
    {
        var provider = GameServices.Analytics;
        provider.ReportEvent(message, parameters);
        if (force)
        {
            provider.SendBuffer();
        }
    }

    protected override void OnDestroy()
    {
        // Whatever is still buffered goes out with the manager.
        GameServices.Analytics.SendBuffer();
        base.OnDestroy();
    }
}
