namespace Kirvane.Engine.Services;

/// <summary>
/// A full-screen advertisement service: loads, reports readiness of and shows ads per ad unit id, and reports
/// each ad's life through events. Events are always raised on the main thread, during the frame.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }

    /// <summary>Raised once after <see cref="Initialize"/> has completed.</summary>
    event Action? Initialized;

    event Action<string>? Clicked;

    event Action<string>? Displayed;

    event Action<string, int>? DisplayFailed;

    event Action<string>? Hidden;

    event Action<string>? Loaded;

    event Action<string, int>? LoadFailed;

    /// <summary>A rewarded ad granted its reward: unit id, reward label, amount.</summary>
    event Action<string, string, int>? RewardReceived;

    void Initialize(string sdkKey);

    void Load(AdFormat format, string unitId);

    bool IsReady(AdFormat format, string unitId);

    void Show(AdFormat format, string unitId);
}
