namespace Zendrik.Kirvane.PlayerTool;

/// <summary>The player's attributes; a plain record copied by value through its copy constructor.</summary>
[Serializable]
public sealed class PlayerAttributes
{
    /// <summary>Hit points left.</summary>
    public int Health;

    /// <summary>Hits absorbed before health is touched.</summary>
    public int Shield;

    /// <summary>Walking speed in units per second.</summary>
    public float Speed;

    /// <summary>Chance in [0, 1] that a hit is evaded.</summary>
    public float Evade;

    /// <summary>A spare life: when health runs out, health becomes this once.</summary>
    public int AdditionalHP;

    public PlayerAttributes()
    {
    }

    public PlayerAttributes(PlayerAttributes other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Health = other.Health;
        Shield = other.Shield;
        Speed = other.Speed;
        Evade = other.Evade;
        AdditionalHP = other.AdditionalHP;
    }

    public override string ToString() => $"health {Health}, shield {Shield}, speed {Speed}, evade {Evade}, spare {AdditionalHP}";
}
