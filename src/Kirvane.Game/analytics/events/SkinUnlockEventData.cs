/*
 * Describes an unlocked skin in plain fields; both strings stay null until the reporter sets them.
 */
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

/// <summary>What a reporter fills for "skin_unlock".</summary>
public sealed class SkinUnlockEventData
{
    public string? SkinType;
    public KatanaType SkinName;
    public RarityType SkinRarity;
    public string? UnlockType;
}
