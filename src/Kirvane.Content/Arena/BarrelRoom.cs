using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Levels;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;

namespace Kirvane.Content.Arena;

/// <summary>
/// Proving rooms for barrels, made as level files in code. <see cref="Chain"/> is the crowd room: a line of
/// barrels of every kind close enough to set each other off, sixty enemies within their reach and a few well out
/// of it. <c>--scene BarrelRoom_Explosive</c> (…<c>_Acid</c>, <c>_Ice</c>, <c>_Lightning</c>) puts one barrel among a group just
/// ahead of the player, and <c>--scene CrateRoom</c> a crate on the way to the exit, to watch them go in the window.
/// </summary>
public static class BarrelRoom
{
    public const string ChainName = "BarrelRoom";
    public const string CrateName = "CrateRoom";

    /// <summary>Where the chain's barrels stand (x across, z along the room), and the enemies in reach of them.</summary>
    public const float ChainZ = 10f;

    /// <summary>Enemies this far along the room stand out of every barrel's reach.</summary>
    public const float FarZ = 20f;

    public static void Register(EngineLoop loop)
    {
        loop.Scenes.Register(ChainName, s => LevelSceneBuilder.Build(s, Chain(ChainName, 3, 60, 6)));
        foreach (var kind in Enum.GetValues<BarrelKind>())
        {
            var name = $"BarrelRoom_{kind}";
            loop.Scenes.Register(name, s => LevelSceneBuilder.Build(s, Single(name, kind)));
        }

        loop.Scenes.Register(CrateName, s => LevelSceneBuilder.Build(s, Crate(CrateName)));
    }

    /// <summary>
    /// <paramref name="perKind"/> barrels of each kind in one line 1.3 m apart (every blast reaches the next
    /// barrel), <paramref name="inReach"/> enemies in four rows beside the line and <paramref name="outOfReach"/>
    /// far beyond it. Their aggro area lies at the far end, so nobody moves until a blast.
    /// </summary>
    public static LevelFile Chain(string scene, int perKind, int inReach, int outOfReach, BarrelKind[]? kinds = null)
    {
        kinds ??= Enum.GetValues<BarrelKind>();
        var count = perKind * kinds.Length;
        var barrels = new List<BarrelEntry>(count);
        var span = (count - 1) * 1.3f;
        for (var i = 0; i < count; i++)
        {
            barrels.Add(new BarrelEntry { Kind = kinds[i % kinds.Length], At = new Vector2(-span * 0.5f + i * 1.3f, ChainZ) });
        }

        // Four rows along the line, reaching 1.2 m past its ends: every enemy is within 3.4 m of the two barrels
        // nearest it, so it is in reach of a blast even where one of them is a lightning barrel whose chain stops.
        var near = new List<EnemyEntry>(inReach);
        ReadOnlySpan<float> rows = [-2.2f, -1.1f, 1.1f, 2.2f];
        var perRow = (inReach + rows.Length - 1) / rows.Length;
        var reach = span * 0.5f + 1.2f;
        for (var i = 0; i < inReach; i++)
        {
            var row = i % rows.Length;
            var k = i / rows.Length;
            var x = perRow <= 1 ? 0f : -reach + k * (2f * reach / (perRow - 1));
            near.Add(new EnemyEntry { Kind = EnemyVariant.Swordsman, At = new Vector2(x, ChainZ + rows[row]) });
        }

        var far = new List<EnemyEntry>(outOfReach);
        for (var i = 0; i < outOfReach; i++)
        {
            far.Add(new EnemyEntry { Kind = EnemyVariant.Swordsman, At = new Vector2(-5f + i * 2f, FarZ) });
        }

        var groups = new List<GroupEntry> { Idle(near) };
        if (far.Count > 0)
        {
            groups.Add(Idle(far));
        }

        return Level(scene, new RoomEntry { WidthTiles = 11, LengthTiles = 12, Groups = groups, Barrels = barrels });
    }

    /// <summary>One barrel of <paramref name="kind"/> 4 m ahead of the player with six enemies beyond and round it.</summary>
    public static LevelFile Single(string scene, BarrelKind kind)
    {
        var enemies = new List<EnemyEntry>();
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f + 0.4f;
            enemies.Add(new EnemyEntry { Kind = i % 3 == 2 ? EnemyVariant.Brute : EnemyVariant.Swordsman, At = new Vector2(MathF.Sin(a) * 1.8f, 6.6f + MathF.Cos(a) * 1.5f) });
        }

        var room = new RoomEntry
        {
            WidthTiles = 5,
            LengthTiles = 6,
            Groups = [Idle(enemies)],
            Barrels = [new BarrelEntry { Kind = kind, At = new Vector2(0f, 5f) }],
            Obstacles = [new ObstacleEntry { Kind = ObstacleKind.CrateSmall, At = new Vector2(2.4f, 5.6f), Yaw = 20f }],
        };
        return Level(scene, room);
    }

    /// <summary>An empty room with a crate on the walk to the exit.</summary>
    public static LevelFile Crate(string scene) =>
        Level(scene, new RoomEntry
        {
            // Far enough that the crate has settled (it is physical after two seconds) when the player gets there.
            WidthTiles = 5,
            LengthTiles = 7,
            Obstacles = [new ObstacleEntry { Kind = ObstacleKind.Crate, At = new Vector2(0.4f, 9f), Yaw = 15f }],
        });

    private static GroupEntry Idle(List<EnemyEntry> enemies) =>
        new() { AggroCenter = new Vector2(0f, 23f), AggroSize = new Vector2(1f, 1f), Enemies = enemies };

    private static LevelFile Level(string scene, RoomEntry room) =>
        new() { Scene = scene, Theme = StageTheme.Dojo, Elevator = false, PlayerHealth = 6, Rooms = [room] };
}
