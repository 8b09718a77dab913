using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Player;

/// <summary>Authored defaults of the player: the attributes of a fresh run.</summary>
public sealed class PlayerSettings
{
    public PlayerAttributes BaseAttributes = new() { Health = 3, Shield = 0, Speed = 4f, Evade = 0f, AdditionalHP = 0 };
}
