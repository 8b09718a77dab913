using Kirvane.Engine.Services;

namespace Kirvane.Game.Platform;

/// <summary>Ad configuration: the SDK key and unit ids (identifiers, never logged) and the units' spacing.</summary>
public sealed class AdsSettings
{
    public string SdkKey { get; set; } = string.Empty;

    public string InterstitialUnitId { get; set; } = string.Empty;

    public string RewardedUnitId { get; set; } = string.Empty;

    /// <summary>Least unscaled seconds since the last shown ad before an interstitial may run.</summary>
    public float InterstitialTimeout { get; set; } = 30f;

    public float RewardedTimeout { get; set; }

    public bool IsLog { get; set; } = true;

    public AdServiceSettings Service { get; set; } = new();
}
