/*
 * Passes start-up on to the door; without a door, Init does nothing.
 */
using Kirvane.Game.Frame;

namespace Kirvane.Game.Campaign;

/// <summary>The trader's room: its door.</summary>
public sealed class TraderRoom : Singleton<TraderRoom>
{
    public ExitDoor? door;

    public ExitDoor? GetDoor => door;

    public override void Init() => door?.Init(null, null);
}
