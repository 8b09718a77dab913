using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Persistence.Records;

/// <summary>How many times each ability was taken in the current stage, indexed by ability id.</summary>
[Serializable]
public class AbilitiesState
{
    public int[] ActivatesCount = new int[Enum.GetValues<AbilityId>().Length];
}
