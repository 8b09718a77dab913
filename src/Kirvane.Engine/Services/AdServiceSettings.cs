namespace Kirvane.Engine.Services;

/// <summary>How the local house-ad service behaves (from the settings file).</summary>
public sealed class AdServiceSettings
{
    /// <summary>Unscaled seconds from Initialize to the initialised event.</summary>
    public float InitDelaySeconds { get; set; } = 0.5f;

    /// <summary>Unscaled seconds a load takes before it reports loaded or failed.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Chance that a load that did not fail has an ad to offer (0–1).</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Chance that a load fails with a network error (0–1).</summary>
    public float FailureRate { get; set; }

    /// <summary>Chance that showing a ready ad fails (0–1).</summary>
    public float DisplayFailureRate { get; set; }

    /// <summary>How long a shown house ad stays up before it completes on its own (unscaled seconds).</summary>
    public float AdDurationSeconds { get; set; } = 5f;

    /// <summary>
    /// Unscaled seconds after which a shown ad is closed as the player would close it early (a rewarded ad then
    /// grants nothing); negative: never. Lets runs without a player reach the closed-early outcome.
    /// </summary>
    public float CloseEarlyAfterSeconds { get; set; } = -1f;

    /// <summary>Unscaled seconds before the overlay offers its close button.</summary>
    public float CloseButtonDelaySeconds { get; set; } = 1f;

    public string RewardLabel { get; set; } = "reward";

    public int RewardAmount { get; set; } = 1;

    public int Seed { get; set; } = 7;
}
