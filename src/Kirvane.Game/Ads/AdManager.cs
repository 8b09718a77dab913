using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Reactive;

namespace Kirvane.Game.Ads;

/// <summary>
/// Owns the interstitial and the rewarded ad unit; persistent for the whole run. The time of the last shown ad,
/// shared by both units, spaces ads apart.
/// </summary>
public abstract class AdManager : SingleScript<AdManager>, IAdManager
{
    public abstract IAdUnit Interstitial { get; }

    public abstract IAdUnit Reward { get; }

    /// <summary>Unscaled seconds since start at which the last ad of either unit was displayed.</summary>
    public abstract ReactiveFloat LastShowTime { get; set; }

    public abstract void Init();

    public abstract void OnInitialized();
}
