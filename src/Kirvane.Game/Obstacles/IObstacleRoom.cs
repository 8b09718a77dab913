using Kirvane.Game.Enemies;

namespace Kirvane.Game.Obstacles;

/// <summary>
/// What a blast needs of the room it goes off in: the living enemies, the props it throws and the other barrels
/// it may set off. The campaign's rooms answer it.
/// </summary>
public interface IObstacleRoom
{
    /// <summary>The props of the room, sliced pieces included.</summary>
    IReadOnlyList<Obstacle> Obstacles { get; }

    /// <summary>A new list of the living enemies of every group, in group order.</summary>
    List<Enemy> GetAliveEnemies();

    void RegisterExplodingBarrel(ExplodingBarrel barrel);

    /// <summary>A copy of the room's barrels, in the order they registered.</summary>
    List<ExplodingBarrel> GetExplodingBarrels();
}
