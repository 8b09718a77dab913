using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Timers;

namespace Kirvane.Game.Ads;

/// <summary>
/// One request to show one ad, with everything its requester wants to hear about it. Built in one chain
/// (placement, loading window, callbacks, analytics) and executed on an ad unit, which then applies every event
/// of the ad service to its last accepted command.
/// </summary>
public sealed class AdCommand
{
    private static readonly Action Nothing = static () => { };

    private AdCommand()
    {
    }

    public Guid Guid { get; } = Guid.NewGuid();

    public bool HasBeenDisplayed { get; internal set; }

    public bool HasBeenReceived { get; internal set; }

    public bool HasBeenClicked { get; internal set; }

    public bool HasBeenReady { get; internal set; }

    /// <summary>The ad this command showed was closed.</summary>
    internal bool HasBeenHidden { get; set; }

    /// <summary>Unscaled seconds since start when the command was accepted; 0 until then.</summary>
    public float ExecuteTime { get; internal set; }

    /// <summary>The loading window; negative: a command that finds no ad ready starts no load.</summary>
    public float LoadingDuration { get; private set; }

    public TimerUtility.Timer? LoadingTimer { get; private set; }

    public IAdUnit? AdUnit { get; private set; }

    public AdPlacement Placement { get; private set; }

    public float ElapsedLoadingTime => Time.UnscaledTime - ExecuteTime;

    public bool IsExpired => ExecuteTime > 0f && ElapsedLoadingTime > LoadingDuration;

    public event Action OnReadyEvent = Nothing;

    public event Action OnNotReadyEvent = Nothing;

    public event Action OnLoadedEvent = Nothing;

    public event Action OnLoadingFailedEvent = Nothing;

    public event Action OnDisplayedEvent = Nothing;

    public event Action OnFailedToDisplayEvent = Nothing;

    public event Action OnClickedEvent = Nothing;

    public event Action OnHiddenEvent = Nothing;

    public event Action OnReceivedRewardEvent = Nothing;

    public static AdCommand New() => new();

    public AdCommand SetPlacement(AdPlacement p)
    {
        Placement = p;
        return this;
    }

    public AdCommand SetLoadingDuration(float value)
    {
        LoadingDuration = value;
        LoadingTimer = new TimerUtility.Timer(value);
        return this;
    }

    public AdCommand OnReady(Action callback) => Add(ref OnReadyEvent, callback);

    public AdCommand OnNotReady(Action callback) => Add(ref OnNotReadyEvent, callback);

    public AdCommand OnLoaded(Action callback) => Add(ref OnLoadedEvent, callback);

    public AdCommand OnLoadingFailed(Action callback) => Add(ref OnLoadingFailedEvent, callback);

    public AdCommand OnDisplayed(Action callback) => Add(ref OnDisplayedEvent, callback);

    public AdCommand OnFailedToDisplay(Action callback) => Add(ref OnFailedToDisplayEvent, callback);

    public AdCommand OnClicked(Action callback) => Add(ref OnClickedEvent, callback);

    public AdCommand OnHidden(Action callback) => Add(ref OnHiddenEvent, callback);

    public AdCommand OnReceivedReward(Action callback) => Add(ref OnReceivedRewardEvent, callback);

    public AdCommand Execute(IAdUnit adUnit)
    {
        AdUnit = adUnit;
        adUnit?.Execute(this);
        return this;
    }

    internal void RaiseReady() => OnReadyEvent();

    internal void RaiseNotReady() => OnNotReadyEvent();

    internal void RaiseLoaded() => OnLoadedEvent();

    internal void RaiseLoadingFailed() => OnLoadingFailedEvent();

    internal void RaiseDisplayed() => OnDisplayedEvent();

    internal void RaiseFailedToDisplay() => OnFailedToDisplayEvent();

    internal void RaiseClicked() => OnClickedEvent();

    internal void RaiseHidden() => OnHiddenEvent();

    internal void RaiseReceivedReward() => OnReceivedRewardEvent();

    private AdCommand Add(ref Action list, Action callback)
    {
        if (callback != null)
        {
            list += callback;
        }

        return this;
    }
}
