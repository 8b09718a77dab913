using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "skin_unlock".</summary>
public sealed class SkinUnlockEventData
{
    public string? SkinType;
    public KatanaType SkinName;
    public RarityType SkinRarity;
    public string? UnlockType;
}
