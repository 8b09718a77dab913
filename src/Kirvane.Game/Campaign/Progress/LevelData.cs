/*
 * Holds one level's scene, colour and flags in public fields, which CampaignData.FromJson fills
 * directly as out arguments.
 */
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Campaign.Progress;

/// <summary>One authored level of a stage.</summary>
[Serializable]
public sealed class LevelData
{
    public LevelScene Scene;
    public LevelColorType ColorType;
    /// <summary>
    /// Read from the level before the current one when LevelChanger decides whether to load the
    /// trader scene first.
    /// </summary>
    public bool IsTraderNext;
    public bool HasInters;

    public LevelData()
    {
    }

    /// <summary>
    /// Lets LevelChanger.CurrentLevelData hand out a copy, so changes to it do not reach the
    /// campaign.
    /// </summary>
    public LevelData(LevelData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Scene = other.Scene;
        ColorType = other.ColorType;
        IsTraderNext = other.IsTraderNext;
        HasInters = other.HasInters;
    }
}
