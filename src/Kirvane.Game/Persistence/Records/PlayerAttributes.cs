namespace Kirvane.Game.Persistence.Records;

/// <summary>The player's upgradable attributes, saved within a stage.</summary>
[Serializable]
public class PlayerAttributes
{
    public int Health;
    public int Shield;
    public float Speed;
    public float Evade;
    public int AdditionalHP;

    /// <summary>A value copy: the player hands out copies only, so callers cannot change its attributes.</summary>
    public PlayerAttributes Copy() => (PlayerAttributes)MemberwiseClone();
}
