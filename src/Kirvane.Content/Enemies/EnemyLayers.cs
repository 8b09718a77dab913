using Kirvane.Engine.Core;

namespace Kirvane.Content.Enemies;

/// <summary>
/// The physics layers of the fight. Enemies' hit volumes and missiles sit on the sliceable layer the katana
/// searches; ragdoll pieces on the debris layer; walls (where missiles stop) and the player blocker on their own.
/// </summary>
public static class EnemyLayers
{
    public const int Sliceable = 8;
    public const int Player = 9;
    public const int Debris = 10;
    public const int Wall = 12;
    public const int PlayerBlock = 13;

    public const string EnemyTag = "Enemy";

    public static int WallMask => 1 << Wall;

    /// <summary>Layers the navigation mesh is built from: floors, walls and props, not bodies or barriers.</summary>
    public static int NavigationMask => ~((1 << Sliceable) | (1 << Player) | (1 << Debris) | (1 << PlayerBlock));

    /// <summary>Names the layers; the blocker only stops the player, and the player walks through debris.</summary>
    public static void Install()
    {
        Layers.SetName(Sliceable, "Sliceable");
        Layers.SetName(Player, "Player");
        Layers.SetName(Debris, "Debris");
        Layers.SetName(Wall, "Wall");
        Layers.SetName(PlayerBlock, "PlayerBlock");
        for (var i = 0; i < 32; i++)
        {
            if (i != Player)
            {
                Layers.IgnoreCollision(PlayerBlock, i);
            }
        }

        Layers.IgnoreCollision(Debris, Player);
    }
}
