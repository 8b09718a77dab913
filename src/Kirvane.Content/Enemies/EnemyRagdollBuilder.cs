using Kirvane.Content.Characters;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Enemies;

/// <summary>
/// Lists a humanoid's bone bodies (the kit puts a kinematic body, collider and joint on each major bone) in a
/// <see cref="RagdollObject"/> that keeps them kinematic and their colliders off until the figure falls. The bones go
/// to <paramref name="layer"/> so the fallen pieces do not block the player.
/// </summary>
public static class EnemyRagdollBuilder
{
    public static RagdollObject Build(SceneObject root, CharacterRig rig, int layer = EnemyLayers.Debris)
    {
        var ragdoll = root.AddComponent<RagdollObject>();
        ragdoll.isAutoDeactivating = true;
        ragdoll.deactivatingData = new RagdollDeactivatingData
        {
            maxRagdollDuration = 5f,
            checkDelay = 1.2f,
            ragdollCheckCooldown = 0.4f,
            disableVelocityMagnitude = 0.12f,
        };
        foreach (var body in rig.RagdollBodies)
        {
            if (!Component.Exists(body))
            {
                continue;
            }

            body.GameObject.Layer = layer;
            body.IsKinematic = true;
            ragdoll.rigidbodies.Add(body);
            foreach (var c in body.GameObject.GetComponents<Collider>())
            {
                c.Enabled = false;
                ragdoll.colliders.Add(c);
            }
        }

        return ragdoll;
    }
}
