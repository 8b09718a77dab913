/*
 * Builds the "skin_unlock" parameters from a SkinUnlockEventData, mixing free text, a WireNames
 * name and a number.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "skin_unlock" event.</summary>
public sealed class SkinUnlockEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<SkinUnlockEventData>(sendEvent)
{
    public override bool IsForcePush => false;

    public override string EventKey => "skin_unlock";

    /// <summary>
    /// A null SkinType or UnlockType is sent as an empty string. Rarity goes out as its number, so
    /// renumbering RarityType changes the reported data.
    /// </summary>
    public override EventParameters PrepareParameters(SkinUnlockEventData data) =>
        new()
        {
            { "skin_type", data.SkinType ?? string.Empty },
            { "skin_name", WireNames.Of(data.SkinName) },
            { "skin_rarity", (int)data.SkinRarity },
            { "unlock_type", data.UnlockType ?? string.Empty },
        };
}
