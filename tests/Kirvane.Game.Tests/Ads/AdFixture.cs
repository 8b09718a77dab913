/*
 * Sets up an engine in which ads can be requested, played and reported without a real ad network.
 * The constructor installs fresh preferences and the static GameServices entries first, then loads
 * a scene holding the managers, and calls the ad manager's Init last. Tests build a command with
 * Command, execute it on Reward or Interstitial, and move time on with Seconds. What happened is
 * then read from the command's journal of callbacks and from AdReports, which condenses the
 * recorded analytics events.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Services;
using Kirvane.Engine.Storage;
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Frame;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Tests.Ads;

/// <summary>An engine with the house-ad service, an ad manager and an analytics manager recording to memory.</summary>
internal sealed class AdFixture : IDisposable
{
    /// <summary>
    /// By default the service initialises without delay, loads in 0.1 s and plays an ad for 1 s.
    /// Zero timeouts leave no spacing between commands, so a test can execute one as soon as an ad
    /// is loaded.
    /// </summary>
    public AdFixture(AdServiceSettings? service = null, float rewardedTimeout = 0f, float interstitialTimeout = 0f)
    {
        SavedPrefs.Install(new KeyValueStore());
        Loop = EngineSetup.CreateDefault();
        Service = new HouseAdService(service ?? new AdServiceSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0.1f, AdDurationSeconds = 1f });
        Loop.AddSystem(Service);
        GameServices.Ads = Service;
        Analytics = new MemoryAnalyticsProvider();
        GameServices.Analytics = Analytics;
        // Reachability is fixed to a local network, so the connection value in the ad events does
        // not depend on the machine running the tests.
        GameServices.Device = new LocalDeviceService { Override = NetworkReachability.ViaLocalAreaNetwork };
        Host = new HeadlessHost(Loop, 0.05f);
        Loop.Scenes.Register("Ads", _ =>
        {
            new SceneObject("starter").AddComponent<TestStarter>();
            AnalyticsObject = new SceneObject("analytics");
            AnalyticsObject.AddComponent<ProviderAnalyticsManager>();
            Manager = new SceneObject("ads").AddComponent<MediationAdManager>();
            Manager.Configure(new AdsSettings
            {
                SdkKey = "key", InterstitialUnitId = "inter", RewardedUnitId = "reward",
                InterstitialTimeout = interstitialTimeout, RewardedTimeout = rewardedTimeout, IsLog = false,
            });
        });
        // Loading runs the registered builder at once, which assigns Manager and AnalyticsObject;
        // the Init below relies on that.
        Loop.Scenes.LoadSceneNow("Ads");
        Manager!.Init();
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public HouseAdService Service { get; }

    public MemoryAnalyticsProvider Analytics { get; }

    public MediationAdManager? Manager { get; private set; }

    private SceneObject? AnalyticsObject { get; set; }

    public IAdUnit Reward => Manager!.Reward;

    public IAdUnit Interstitial => Manager!.Interstitial;

    /// <summary>Keeps the ad and analytics managers across loads, as the game does, and loads an empty scene over the one that asked.</summary>
    public void LoadNextScene()
    {
        // Both objects must be marked before the load, or they would be destroyed together with
        // the scene they were created in.
        Loop.Scenes.DontDestroyOnLoad(Manager!.GameObject);
        Loop.Scenes.DontDestroyOnLoad(AnalyticsObject!);
        Loop.Scenes.Register("Next", _ => { });
        Loop.Scenes.LoadSceneNow("Next");
    }

    /// <summary>
    /// Converts seconds to whole 0.05 s frames: 0.5 s runs 10. A span under half a frame, such as
    /// 0.02 s, rounds to none.
    /// </summary>
    public void Seconds(float s) => Host.Run((int)MathF.Round(s / Host.FrameDelta));

    /// <summary>The ad events reported so far as "name:result".</summary>
    public List<string> AdReports()
    {
        var list = new List<string>();
        foreach (var (name, ps) in Analytics.Events)
        {
            if (name.StartsWith("video_ads_", StringComparison.Ordinal))
            {
                // Index 2 is the result, after ad type and placement, so a reordering of the
                // event's parameters would break this. An event named video_ads_watch with the
                // result watched becomes "watch:watched".
                list.Add(name["video_ads_".Length..] + ":" + ps[2].Value);
            }
        }

        return list;
    }

    /// <summary>A command as every caller builds it, recording its callbacks into <paramref name="journal"/>.</summary>
    public static AdCommand Command(List<string> journal, AdPlacement placement) =>
        AdCommand.New()
            .SetPlacement(placement)
            .SetLoadingDuration(0f)
            .OnReady(() => journal.Add("ready"))
            .OnNotReady(() => journal.Add("not ready"))
            .OnLoaded(() => journal.Add("loaded"))
            .OnLoadingFailed(() => journal.Add("load failed"))
            .OnDisplayed(() => journal.Add("displayed"))
            .OnFailedToDisplay(() => journal.Add("display failed"))
            .OnClicked(() => journal.Add("clicked"))
            .OnHidden(() => journal.Add("hidden"))
            .OnReceivedReward(() => journal.Add("reward"))
            .UseAnalytics();

    public void Dispose() => Loop.Dispose();
}
