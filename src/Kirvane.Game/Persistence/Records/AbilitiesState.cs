using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Persistence.Records;

/// <summary>How many times each ability was taken in the current stage, indexed by ability id.</summary>
[Serializable]
public class AbilitiesState
{
    public int[] ActivatesCount = new int[IdCount];

    private static int IdCount => Enum.GetValues<AbilityId>().Length;

    /// <summary>
    /// The count of <paramref name="id"/>. A record without counts, or one saved when there were fewer ids, is
    /// extended with zeros and keeps the counts it has. An id outside the enumeration counts as never taken.
    /// </summary>
    public int GetActivateCount(AbilityId id)
    {
        var index = (int)id;
        if (index < 0)
        {
            return 0;
        }

        Extend(index);
        return ActivatesCount[index];
    }

    /// <summary>Counts one more taking of <paramref name="id"/>.</summary>
    public void AddActivate(AbilityId id)
    {
        var index = (int)id;
        if (index < 0)
        {
            return;
        }

        Extend(index);
        ActivatesCount[index] += 1;
    }

    private void Extend(int index)
    {
        ActivatesCount ??= new int[IdCount];
        if (index >= ActivatesCount.Length)
        {
            var longer = new int[Math.Max(IdCount, index + 1)];
            Array.Copy(ActivatesCount, longer, ActivatesCount.Length);
            ActivatesCount = longer;
        }
    }
}
