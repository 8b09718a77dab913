namespace Kirvane.Engine.Services;

/// <summary>The two full-screen ad formats the ad service serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
}
