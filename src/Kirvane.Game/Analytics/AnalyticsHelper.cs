using Kirvane.Engine.Services;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Analytics;

public static class AnalyticsHelper
{
    /// <summary>True when the device reports any internet reachability.</summary>
    public static bool HasInternetConnection => GameServices.Device.Reachability != NetworkReachability.NotReachable;
}
