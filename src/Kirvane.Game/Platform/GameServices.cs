using Kirvane.Engine.Services;

namespace Kirvane.Game.Platform;

/// <summary>
/// The platform services the game talks to: ads, analytics, device queries and the store page. The executable
/// installs the local implementations with their settings at start-up; until then, stand-ins that do nothing
/// visible serve (an ad service that never becomes ready, an in-memory analytics provider).
/// </summary>
public static class GameServices
{
    public static IAdService Ads { get; set; } = new HouseAdService();

    public static IAnalyticsProvider Analytics { get; set; } = new MemoryAnalyticsProvider();

    public static IDeviceService Device { get; set; } = new LocalDeviceService();

    public static IStorePageOpener StorePage { get; set; } = new StorePageOpener(null);

    public static GameSettings Settings { get; set; } = new();
}
