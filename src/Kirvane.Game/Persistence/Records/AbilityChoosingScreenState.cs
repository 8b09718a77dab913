using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Persistence.Records;

/// <summary>The trader's choosing screen between steps: its three slot machines and how far rolling went.</summary>
[Serializable]
public class AbilityChoosingScreenState
{
    public SlotMachineState[] SlotMachineStates = { new(), new(), new() };
    public AbilityRollingState RollingState = AbilityRollingState.NotRolled;
}
