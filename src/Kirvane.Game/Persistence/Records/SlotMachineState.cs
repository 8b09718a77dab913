/*
 * One slot's ability and obtained flag, saved inside AbilityChoosingScreenState's array of three.
 */
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Persistence.Records;

[Serializable]
public class SlotMachineState
{
    public bool IsAbilityObtained;
    public AbilityId AbilityId;
}
