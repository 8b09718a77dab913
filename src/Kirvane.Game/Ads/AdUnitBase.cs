using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Ads;

/// <summary>
/// One ad unit: decides whether a command may run, shows a ready ad or starts loading one, and turns the ad
/// service's events into the callbacks of its last accepted command. It keeps its ad loaded: once the service is
/// initialised, for every command that finds no ad ready, and after every shown ad.
/// </summary>
public abstract class AdUnitBase : IAdUnit
{
    public const float REWARD_DELAY = 0.5f;

    private static readonly Action<AdCommand> NoCommandListener = static _ => { };

    public AdType adType;
    public bool isLog = true;
    public float timeout;

    private Action<AdCommand> _onLastAdCommandChanged = NoCommandListener;

    // Rewards received whose delayed callbacks have not run yet.
    private int _rewardsOnTheWay;

    /// <summary>The manager whose shared last-show time spaces this unit's ads.</summary>
    public AdManager? Manager { get; set; }

    public AdCommand? LastCommand { get; private set; }

    public bool HasLastCommand => LastCommand != null;

    public virtual Action<AdCommand> OnLastAdCommandChanged
    {
        get => _onLastAdCommandChanged;
        set => _onLastAdCommandChanged = value ?? NoCommandListener;
    }

    public virtual float LastShowTime { get; protected set; } = float.NegativeInfinity;

    public virtual AdType AdType => adType;

    public abstract bool IsReady { get; }

    public virtual void Execute(AdCommand adCommand)
    {
        if (adCommand == null)
        {
            return;
        }

        var now = Time.UnscaledTime;
        var lastShown = Manager?.LastShowTime?.Value ?? float.NegativeInfinity;
        if (now - lastShown < timeout)
        {
            return;
        }

        if (adCommand.ExecuteTime > 0f && now - adCommand.ExecuteTime > adCommand.LoadingDuration)
        {
            Log.Error("Attempt to execute expired adCommand!");
            return;
        }

        LastCommand = adCommand;
        adCommand.ExecuteTime = now;
        adCommand.HasBeenReady = IsReady;
        _onLastAdCommandChanged(adCommand);
        if (adCommand.HasBeenReady)
        {
            adCommand.RaiseReady();
            ShowLoaded();
            return;
        }

        adCommand.RaiseNotReady();
        if (adCommand.LoadingDuration < 0f)
        {
            return;
        }

        adCommand.LoadingTimer?.OnUpdate(OnTimerUpdate);
        StartLoading();
    }

    public virtual void StartLoading()
    {
        if (isLog)
        {
            Log.Info("StartLoading");
        }

        if (LastCommand == null)
        {
            return;
        }

        LastCommand.LoadingTimer?.Run();
        Load();
    }

    public abstract void Init();

    public abstract void LogError(int errorCode);

    public abstract void ShowLoaded();

    public abstract void Load();

    /// <summary>
    /// Lets go of the last command once nothing more can happen to it: no ad of it on screen, no reward of it on its
    /// way and its loading window over. Its callbacks were made by the objects of the scene it was asked in, so a
    /// unit that lives for the whole run would keep that scene alive through them after it is unloaded. True when
    /// the command was dropped.
    /// </summary>
    public bool ReleaseFinishedCommand()
    {
        if (LastCommand is not { } c)
        {
            return false;
        }

        var onScreen = c.HasBeenDisplayed && !c.HasBeenHidden;
        var waiting = !c.HasBeenDisplayed && !c.IsExpired && c.LoadingDuration > 0f;
        if (onScreen || waiting || _rewardsOnTheWay > 0)
        {
            return false;
        }

        LastCommand = null;
        return true;
    }

    /// <summary>Drops the unit's service subscriptions (its manager is going away).</summary>
    public virtual void Shutdown()
    {
    }

    protected void AdClicked()
    {
        LogName("AdClicked");
        if (LastCommand is { } c)
        {
            c.HasBeenClicked = true;
            c.RaiseClicked();
        }
    }

    protected void AdDisplayed()
    {
        LogName("AdDisplayed");
        if (LastCommand is not { } c)
        {
            return;
        }

        var now = Time.UnscaledTime;
        if (Manager?.LastShowTime is { } shared)
        {
            shared.Value = now;
        }

        LastShowTime = now;
        c.HasBeenDisplayed = true;
        c.RaiseDisplayed();
    }

    protected void AdFailedToDisplay(int errorCode)
    {
        LogName("AdFailedToDisplay");
        if (LastCommand is { } c)
        {
            LogError(errorCode);
            c.RaiseFailedToDisplay();
        }
    }

    protected void AdHidden()
    {
        LogName("AdHidden");
        if (LastCommand is { } c)
        {
            c.HasBeenHidden = true;
            c.RaiseHidden();
            Load();
        }
    }

    protected void AdLoaded()
    {
        LogName("AdLoaded");
        if (LastCommand is { } c)
        {
            c.LoadingTimer?.Stop();
            c.RaiseLoaded();
        }
    }

    protected void AdLoadFailed(int errorCode)
    {
        LogName("AdLoadFailed");
        if (LastCommand is { } c)
        {
            LogError(errorCode);
            c.RaiseLoadingFailed();
        }
    }

    protected void AdReceivedReward()
    {
        LogName("AdReceivedReward");
        if (LastCommand is not { } c)
        {
            return;
        }

        c.HasBeenReceived = true;

        // The reward reaches whatever command is the last one when the delay is over.
        if (FrameRoutines.DelayRealtime(REWARD_DELAY, RaiseDelayedReward) != null)
        {
            _rewardsOnTheWay++;
        }
    }

    private void RaiseDelayedReward()
    {
        _rewardsOnTheWay--;
        LastCommand?.RaiseReceivedReward();
    }

    private void OnTimerUpdate(float totalDuration, float remainingDuration, float progress01)
    {
        if (LastCommand is not { } c || c.IsExpired)
        {
            return;
        }

        if (IsReady)
        {
            c.LoadingTimer?.Stop();
            ShowLoaded();
        }
    }

    private void LogName(string name)
    {
        if (isLog)
        {
            Log.Info(name);
        }
    }
}
