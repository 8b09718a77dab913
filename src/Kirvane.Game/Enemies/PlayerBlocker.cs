/*
 * Each Recalculate call moves one barrier object to the given enemy and turns it along the given
 * direction, or deactivates it when there is no enemy.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Enemies;

/// <summary>A barrier kept on the nearest enemy, so the player cannot walk past the fight.</summary>
public sealed class PlayerBlocker : Behaviour
{
    public SceneObject? playerBlockGo;

    public void Recalculate(Enemy? nearestEnemy, Vector3 forwardDirection)
    {
        if (!SceneObject.Exists(playerBlockGo))
        {
            return;
        }

        var barrier = playerBlockGo!;
        if (nearestEnemy == null)
        {
            if (barrier.ActiveSelf)
            {
                barrier.SetActive(false);
            }

            return;
        }

        barrier.Transform.Position = nearestEnemy.Transform.Position;
        var flat = new Vector3(forwardDirection.X, 0f, forwardDirection.Z);
        // Dropping Y keeps the barrier upright; a vertical direction such as (0, 1, 0) flattens to
        // zero length and gives no heading, so the previous rotation stays.
        if (flat.LengthSquared() > 1e-8f)
        {
            barrier.Transform.Rotation = MathEx.LookRotation(flat);
        }

        if (!barrier.ActiveSelf)
        {
            barrier.SetActive(true);
        }
    }
}
