namespace Kirvane.Game.Campaign;

/// <summary>An exit's lock state; nothing sets <see cref="Opened"/>, an unlocked door simply opens when reached.</summary>
public enum DoorState
{
    Closed = 0,
    Unlocked = 1,
    Opened = 2,
}
