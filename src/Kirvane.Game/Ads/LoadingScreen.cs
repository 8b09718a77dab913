using Kirvane.Engine.Core;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Ads;

/// <summary>
/// The overlay shown while a rewarded ad loads: from the moment an accepted rewarded command's loading timer
/// runs until that timer is stopped. It subscribes when its object first becomes active, so it must start active.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    private IAdUnit? _unit;

    protected override void Awake()
    {
        _unit = SingleScript<AdManager>.I?.Reward;
        if (_unit != null)
        {
            _unit.OnLastAdCommandChanged += OnCommand;
        }
    }

    protected override void OnDestroy()
    {
        if (_unit != null)
        {
            _unit.OnLastAdCommandChanged = (_unit.OnLastAdCommandChanged - OnCommand) ?? (static _ => { });
        }
    }

    private void OnCommand(AdCommand command)
    {
        var timer = command.LoadingTimer;
        if (timer == null)
        {
            return;
        }

        timer.OnRun(Show).OnStop(Hide);
    }

    private void Show()
    {
        if (!IsDestroyed)
        {
            GameObject.SetActive(true);
        }
    }

    private void Hide()
    {
        if (!IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }
}
