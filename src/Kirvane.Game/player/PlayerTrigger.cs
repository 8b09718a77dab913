using Kirvane.Engine.Core;

namespace Zendrik.Kirvane.PlayerTool;

/// <summary>Placed on the player's collider, so enemy volumes and missiles can reach the player.</summary>
public sealed class PlayerTrigger : Behaviour
{
    public Player? component;

    public Player? Get => Component.Exists(component) ? component : null;
}
