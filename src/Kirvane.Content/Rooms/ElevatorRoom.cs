using Kirvane.Engine.Core;

namespace Kirvane.Content.Rooms;

/// <summary>The start cabin: the player stands at <see cref="PlayerSpawn"/> and the doors open onto the first room.</summary>
public sealed class ElevatorRoom : Behaviour
{
    public Transform? PlayerSpawn;
    public SlidingDoor? Doors;

    /// <summary>Centre of the doorway on the cabin's front (+z), where the first room's entry goes.</summary>
    public Transform? Exit;
}
