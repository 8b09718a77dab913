/*
 * Gives callers both ad units and the call that starts them.
 */
namespace Kirvane.Game.Ads;

public interface IAdManager
{
    IAdUnit Interstitial { get; }

    IAdUnit Reward { get; }

    void Init();
}
