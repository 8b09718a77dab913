/*
 * Names the ad formats that units and analytics records carry.
 */
namespace Kirvane.Game.Ads;

public enum AdType
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
    InterstitialRewarded = 4,
}
