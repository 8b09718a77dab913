namespace Kirvane.Game.Persistence.Records;

/// <summary>A special weapon's ability state; stored once per weapon under the weapon's full type name as suffix.</summary>
[Serializable]
public class SpecialWeaponAbilityStateData
{
    public bool IsActivated;
    public int NextUpgradeIndex;
    public List<int> ActivatedUpgradeIndexes = new();
}
