using Kirvane.Game.Frame.Utils;

namespace Kirvane.Game.Player;

/// <summary>Placed on the player's collider, so enemy volumes and missiles can reach the player.</summary>
public sealed class PlayerTrigger : ComponentContainer<Player>
{
}
