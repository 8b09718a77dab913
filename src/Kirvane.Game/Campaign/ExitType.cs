namespace Kirvane.Game.Campaign;

/// <summary>Which door set an exit uses.</summary>
public enum ExitType
{
    None = 0,
    Doors = 1,
    Elevator = 2,
}
