/*
 * Feeds the ad service's events for one unit id into the command handling of the base class. Init
 * hooks a handler to each service event and Shutdown unhooks them. Derived units supply the format
 * and choose, through two overridable hooks, which event earns the reward. Readiness, loading and
 * showing are passed to the service with that format and id.
 */
using System.Globalization;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Services;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Ads;

/// <summary>An ad unit over the platform's ad service, for one ad unit id; events of other ids are ignored.</summary>
public abstract class MediationAdUnit : AdUnitBase
{
    /// <summary>
    /// The entry for -1 must stay: LogError falls back to it for codes that are not listed.
    /// </summary>
    private static readonly Dictionary<int, string> errors = new()
    {
        [-1] = "Indicates an unspecified error with one of the mediated network SDKs",
        [-102] = "Indicates that the ad request timed out (usually due to poor connectivity)",
        [-103] = "Indicates that the device is not connected to the internet (e.g. airplane mode)",
        [-2051] = "Indicates that the device is not connected to a VPN or the VPN connection is not working properly (Users in China Only)",
        [-5001] = "Indicates that the ad failed to load due to various reasons (such as no networks being able to fill)",
        [-5201] = "Indicates that the mediation SDK is in an internal state error",
        [-5601] = "Indicates that the host activity was garbage-collected while the mediation SDK was trying to reload an expired ad",
    };

    public string unitId = string.Empty;

    /// <summary>
    /// The instance Init subscribed to, kept so that Shutdown unsubscribes from that same one; null
    /// means not subscribed.
    /// </summary>
    private IAdService? _service;
    /// <summary>
    /// The handlers are kept in fields because removing one needs the same delegate; a lambda
    /// written out again would not match.
    /// </summary>
    private Action<string>? _clicked;
    private Action<string>? _displayed;
    private Action<string, int>? _displayFailed;
    private Action<string>? _hidden;
    private Action<string>? _loaded;
    private Action<string, int>? _loadFailed;
    private Action<string, string, int>? _reward;

    protected abstract AdFormat Format { get; }

    /// <summary>
    /// Before Init and after Shutdown this falls back to the current platform service, so loading
    /// and showing still work without event subscriptions.
    /// </summary>
    protected IAdService Service => _service ?? GameServices.Ads;

    public override bool IsReady => Service.IsReady(Format, unitId);

    public override void Init()
    {
        // Drops earlier subscriptions first, so a second Init does not deliver each event twice.
        Shutdown();
        _service = GameServices.Ads;
        // The handlers read unitId when an event arrives, so a changed id takes effect without
        // another Init.
        _clicked = id => { if (id == unitId) { AdClicked(); } };
        _displayed = id =>
        {
            if (id == unitId)
            {
                // The command is marked as displayed and its callbacks run before the extra step,
                // which for an interstitial records the reward.
                AdDisplayed();
                OnDisplayedExtra();
            }
        };
        _displayFailed = (id, code) => { if (id == unitId) { AdFailedToDisplay(code); } };
        _hidden = id => { if (id == unitId) { AdHidden(); } };
        _loaded = id => { if (id == unitId) { AdLoaded(); } };
        _loadFailed = (id, code) => { if (id == unitId) { AdLoadFailed(code); } };
        _reward = (id, _, _) => { if (id == unitId) { OnRewardEvent(); } };
        _service.Clicked += _clicked;
        _service.Displayed += _displayed;
        _service.DisplayFailed += _displayFailed;
        _service.Hidden += _hidden;
        _service.Loaded += _loaded;
        _service.LoadFailed += _loadFailed;
        _service.RewardReceived += _reward;
    }

    public override void Shutdown()
    {
        if (_service == null)
        {
            return;
        }

        _service.Clicked -= _clicked;
        _service.Displayed -= _displayed;
        _service.DisplayFailed -= _displayFailed;
        _service.Hidden -= _hidden;
        _service.Loaded -= _loaded;
        _service.LoadFailed -= _loadFailed;
        _service.RewardReceived -= _reward;
        _service = null;
    }

    public override void LogError(int errorCode)
    {
        // Code -102 gets its own text; an unlisted code such as -7 gets the text of -1, while the
        // logged code stays -7.
        if (!errors.TryGetValue(errorCode, out var description))
        {
            description = errors[-1];
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "AdError. Unit: {0}. Code: {1}. {2}{3}.", unitId, errorCode, Environment.NewLine, description));
    }

    public override void ShowLoaded() => Service.Show(Format, unitId);

    public override void Load() => Service.Load(Format, unitId);

    /// <summary>What a displayed ad means beyond being displayed (an interstitial counts as completed).</summary>
    protected virtual void OnDisplayedExtra()
    {
    }

    /// <summary>The service's reward event (only the rewarded format reacts).</summary>
    protected virtual void OnRewardEvent()
    {
    }

    /// <summary>
    /// Marks the command as received at once, while its reward callbacks run REWARD_DELAY (0.5 s)
    /// later.
    /// </summary>
    protected void ReceiveReward() => AdReceivedReward();
}
