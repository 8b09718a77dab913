using Kirvane.Engine.Core;

namespace Kirvane.Content.Enemies;

/// <summary>The physics layers enemies, their missiles and the walls they stop at live on.</summary>
public static class EnemyLayers
{
    public const int Enemy = 8;
    public const int EnemyBullet = 9;
    public const int Wall = 10;
    public const int Ragdoll = 11;

    public const string EnemyTag = "Enemy";

    public static int WallMask => 1 << Wall;

    /// <summary>Names the layers; ragdoll pieces do not collide with the missiles or the standing volumes.</summary>
    public static void Install()
    {
        Layers.SetName(Enemy, "Enemy");
        Layers.SetName(EnemyBullet, "EnemyBullet");
        Layers.SetName(Wall, "Wall");
        Layers.SetName(Ragdoll, "Ragdoll");
        Layers.IgnoreCollision(Ragdoll, EnemyBullet);
        Layers.IgnoreCollision(Ragdoll, Enemy);
        Layers.IgnoreCollision(EnemyBullet, Enemy);
        Layers.IgnoreCollision(EnemyBullet, EnemyBullet);
    }
}
