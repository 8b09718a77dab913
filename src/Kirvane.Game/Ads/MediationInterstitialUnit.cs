using Kirvane.Engine.Services;

namespace Kirvane.Game.Ads;

public sealed class MediationInterstitialUnit : MediationAdUnit
{
    protected override AdFormat Format => AdFormat.Interstitial;

    // An interstitial counts as completed once it is displayed.
    protected override void OnDisplayedExtra() => ReceiveReward();
}
