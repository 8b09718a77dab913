/*
 * Runs one interstitial and one rewarded unit over the platform's ad service. Configure must come
 * before Init, which reads the key, links the units to this manager and starts the service. The
 * service's Initialized event then subscribes both units and begins their first loads. Scene
 * unloads release finished commands, and destruction undoes the subscriptions.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Game.Persistence.Reactive;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Ads;

/// <summary>The ad manager over the platform's ad service, configured from the settings file.</summary>
public sealed class MediationAdManager : AdManager
{
    public string sdkKey = string.Empty;
    public MediationInterstitialUnit interstitial = new() { adType = AdType.Interstitial };
    public MediationRewardUnit reward = new() { adType = AdType.Rewarded };

    private ReactiveFloat _lastShowTime = new(float.NegativeInfinity);
    private bool _subscribed;
    private SceneUnloadHook? _unloads;

    public override IAdUnit Interstitial => interstitial;

    public override IAdUnit Reward => reward;

    public override ReactiveFloat LastShowTime
    {
        get => _lastShowTime;
        // Null becomes negative infinity, which counts as no ad shown yet, so the spacing check
        // passes.
        set => _lastShowTime = value ?? new ReactiveFloat(float.NegativeInfinity);
    }

    /// <summary>Takes the key, unit ids and spacing from the settings (the scene builder calls this).</summary>
    public void Configure(AdsSettings settings)
    {
        sdkKey = settings.SdkKey;
        interstitial.unitId = settings.InterstitialUnitId;
        interstitial.timeout = settings.InterstitialTimeout;
        interstitial.isLog = settings.IsLog;
        reward.unitId = settings.RewardedUnitId;
        reward.timeout = settings.RewardedTimeout;
        reward.isLog = settings.IsLog;
    }

    public override void Init()
    {
        // Counting from now makes the first ad wait too: with Init at 2 s and a timeout of 30,
        // commands before 32 s are refused.
        LastShowTime = new ReactiveFloat(Time.UnscaledTime);
        interstitial.Manager = this;
        reward.Manager = this;
        var service = GameServices.Ads;
        if (!_subscribed)
        {
            // A repeated Init must not subscribe twice, or each Initialized event would set up and
            // load the units twice.
            _subscribed = true;
            service.Initialized += OnInitialized;
        }

        service.Initialize(sdkKey);
    }

    public override void OnInitialized()
    {
        // The units subscribe before loading, so that the outcome of the first load reaches them.
        interstitial.Init();
        reward.Init();
        interstitial.Load();
        reward.Load();
    }

    protected override void Awake()
    {
        base.Awake();
        _unloads = new SceneUnloadHook(OnSceneUnloading);
        _unloads.Follow();
    }

    // The units outlive every scene; the commands the scene going away asked for must not keep it alive.
    private void OnSceneUnloading(Scene scene)
    {
        // A command whose ad is on screen, still loading or owed a reward stays in place.
        interstitial.ReleaseFinishedCommand();
        reward.ReleaseFinishedCommand();
    }

    protected override void OnDestroy()
    {
        _unloads?.Release();
        _unloads = null;

        if (_subscribed)
        {
            GameServices.Ads.Initialized -= OnInitialized;
            _subscribed = false;
        }

        interstitial.Shutdown();
        reward.Shutdown();
        base.OnDestroy();
    }
}
