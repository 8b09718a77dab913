namespace Kirvane.Engine.Services;

/// <summary>
/// A full-screen advertisement service: loads, reports readiness of and shows ads per ad unit id, and reports
/// each ad's life through events. Events are always raised on the main thread, during the frame.
/// </summary>
public interface IAdService
{
    /// <summary>True once initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once after <see cref="Initialize"/> has completed.</summary>
    event Action? Initialized;

    /// <summary>The ad of this unit id was clicked.</summary>
    event Action<string>? Clicked;

    /// <summary>The ad of this unit id is on screen.</summary>
    event Action<string>? Displayed;

    /// <summary>The ad of this unit id could not be shown (unit id, error code).</summary>
    event Action<string, int>? DisplayFailed;

    /// <summary>The ad of this unit id was closed.</summary>
    event Action<string>? Hidden;

    /// <summary>An ad for this unit id is ready to show.</summary>
    event Action<string>? Loaded;

    /// <summary>Loading for this unit id failed (unit id, error code).</summary>
    event Action<string, int>? LoadFailed;

    /// <summary>A rewarded ad granted its reward: unit id, reward label, amount.</summary>
    event Action<string, string, int>? RewardReceived;

    /// <summary>Starts initialisation with the app's key (never logged); raises Initialized later.</summary>
    void Initialize(string sdkKey);

    /// <summary>Starts loading an ad for the unit; the outcome arrives as Loaded or LoadFailed.</summary>
    void Load(AdFormat format, string unitId);

    /// <summary>True when a loaded ad of the unit can be shown at once.</summary>
    bool IsReady(AdFormat format, string unitId);

    /// <summary>Shows the unit's loaded ad full-screen; its life arrives as events.</summary>
    void Show(AdFormat format, string unitId);
}
