namespace Kirvane.Game.Abilities;

/// <summary>One authored pattern of ability types, one type per slot machine.</summary>
[Serializable]
public sealed class SlotMachineShuffleBag
{
    public AbilityType[] Types = new AbilityType[3];

    /// <summary>True when any slot of the pattern is of one of <paramref name="types"/>.</summary>
    public bool Contains(List<AbilityType> types)
    {
        for (var i = 0; i < Types.Length; i++)
        {
            if (types.Contains(Types[i]))
            {
                return true;
            }
        }

        return false;
    }
}
