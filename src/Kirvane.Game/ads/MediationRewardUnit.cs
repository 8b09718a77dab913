/*
 * Specialises the mediation ad unit for rewarded ads, forwarding reward events to ReceiveReward.
 */
using Kirvane.Engine.Services;

namespace Zendrik.SDK.Ads;

public sealed class MediationRewardUnit : MediationAdUnit
{
    protected override AdFormat Format => AdFormat.Rewarded;

    protected override void OnRewardEvent() => ReceiveReward();
}
