using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "skin_unlock".</summary>
public sealed class SkinUnlockEventData
{
    public string? SkinType;
    public KatanaType SkinName;
    public RarityType SkinRarity;
    public string? UnlockType;
}
