/*
 * Contract for an ad manager that exposes an interstitial and a rewarded unit.
 */
namespace Zendrik.SDK.Ads;

public interface IAdManager
{
    IAdUnit Interstitial { get; }

    IAdUnit Reward { get; }

    void Init();
}
