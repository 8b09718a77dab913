namespace Kirvane.Game.Obstacles;

/// <summary>
/// Where barrels find the room being played: the level builder installs the source when it starts and removes it
/// when it goes; without a source (arenas, tests without a level) there is no current room.
/// </summary>
public static class ObstacleRooms
{
    public static Func<IObstacleRoom?>? CurrentSource { get; set; }

    public static IObstacleRoom? Current => CurrentSource?.Invoke();
}
