using Zendrik.SDK.Utils;

namespace Zendrik.Kirvane.PlayerTool;

/// <summary>Placed on the player's collider, so enemy volumes and missiles can reach the player.</summary>
public sealed class PlayerTrigger : ComponentContainer<Player>
{
}
