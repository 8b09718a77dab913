using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Enemies;

namespace Kirvane.Content.Levels;

/// <summary>The invisible barrier the enemy manager raises just behind the player (levels and arenas).</summary>
public static class PlayerBlockerBuilder
{
    /// <param name="behind">How far behind the player the barrier stands, in metres (the barrier's local z is minus this).</param>
    public static PlayerBlocker Build(float behind)
    {
        var o = new SceneObject("PlayerBlocker");
        var blocker = o.AddComponent<PlayerBlocker>();
        var barrier = o.CreateChild("Barrier");
        barrier.Layer = EnemyLayers.PlayerBlock;
        var box = barrier.AddComponent<BoxCollider>();
        box.Size = new Vector3(14f, 3f, 0.3f);
        box.Center = new Vector3(0f, 1.5f, -behind);
        barrier.SetActive(false);
        blocker.playerBlockGo = barrier;
        return blocker;
    }
}
