using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Campaign.Progress;

/// <summary>One authored stage: its type and its levels in play order.</summary>
[Serializable]
public sealed class StageData
{
    public StageType stageType;
    public LevelData[] levels = { new(), new(), new(), new(), new() };
}
