/*
 * Serializable pair of an ability id and an obtained flag, initially false.
 */
using Zendrik.Kirvane.Enums;

namespace Zendrik.Kirvane.UI.Screens.AbilityChoosing;

[Serializable]
public class SlotMachineState
{
    public bool IsAbilityObtained;
    public AbilityId AbilityId;
}
