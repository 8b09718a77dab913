using Kirvane.Content.Data;
using Kirvane.Engine.Core;
using Zendrik.Kirvane.Analytics;
using Zendrik.Kirvane.Core;
using Zendrik.SDK.Ads;
using Zendrik.SDK.Core;
using Zendrik.SDK.Platform;
using Zendrik.SDK.Timers;

namespace Kirvane.Content.Scenes;

/// <summary>
/// The first scene: the persistent services (data distributor, analytics and ad managers), the timer pool, the
/// first-scene builder and its starter, which loads the saved campaign position's scene one second later.
/// </summary>
public static class InitialScene
{
    public const string Name = "InitialScene";

    public static void Register(EngineLoop loop) => loop.Scenes.Register(Name, _ => Build(loop));

    private static void Build(EngineLoop loop)
    {
        var data = new SceneObject("DataDistributor").AddComponent<DataDistributor>();
        data.isDontDestroyOnLoad = true;
        data.campaignData = GameDataSetup.Campaign;

        var analytics = new SceneObject("AnalyticsManager").AddComponent<ProviderAnalyticsManager>();
        analytics.isDontDestroyOnLoad = true;
        analytics.config = new AnalyticsConfig
        {
            isEnabled = GameServices.Settings.Analytics.IsEnabled,
            isLogging = GameServices.Settings.Analytics.IsLogging,
        };

        // One ad manager serves the whole run; a later visit of this scene keeps the one that exists.
        if (!SingleScript<AdManager>.Exists)
        {
            var adHolder = new SceneObject("AdManager");
            loop.Scenes.DontDestroyOnLoad(adHolder);
            adHolder.AddComponent<MediationAdManager>().Configure(GameServices.Settings.Ads);
        }

        new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
        new SceneObject("InitialSceneBuilder").AddComponent<InitialSceneBuilder>();
        new SceneObject("InitialSceneStarter").AddComponent<InitialSceneStarter>();
    }
}
