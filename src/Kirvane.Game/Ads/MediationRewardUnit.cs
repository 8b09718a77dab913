/*
 * Shows rewarded ads and takes the reward from the service's reward event.
 */
using Kirvane.Engine.Services;

namespace Kirvane.Game.Ads;

public sealed class MediationRewardUnit : MediationAdUnit
{
    protected override AdFormat Format => AdFormat.Rewarded;

    protected override void OnRewardEvent() => ReceiveReward();
}
