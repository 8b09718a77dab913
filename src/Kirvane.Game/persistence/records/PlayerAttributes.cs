namespace Zendrik.Kirvane.PlayerTool;

/// <summary>The player's upgradable attributes, saved within a stage.</summary>
[Serializable]
public class PlayerAttributes
{
    public int Health;
    public int Shield;
    public float Speed;
    public float Evade;
    public int AdditionalHP;
}
