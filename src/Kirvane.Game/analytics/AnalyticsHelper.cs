using Kirvane.Engine.Services;
using Zendrik.SDK.Platform;

namespace Zendrik.Kirvane.Analytics;

public static class AnalyticsHelper
{
    /// <summary>True when the device reports any internet reachability.</summary>
    public static bool HasInternetConnection => GameServices.Device.Reachability != NetworkReachability.NotReachable;
}
