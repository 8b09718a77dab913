namespace Kirvane.Engine.Services;

/// <summary>The house advertisement currently shown full-screen, for the window to draw.</summary>
public sealed class HouseAd
{
    internal HouseAd(AdFormat format, string unitId, float duration)
    {
        Format = format;
        UnitId = unitId;
        Duration = duration;
        Remaining = duration;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public float Duration { get; }

    /// <summary>Unscaled seconds until the ad completes on its own (the countdown the overlay shows).</summary>
    public float Remaining { get; internal set; }

    /// <summary>Unscaled seconds the ad has been on screen.</summary>
    public float Elapsed => Duration - Remaining;

    public bool WasClicked { get; internal set; }
}
