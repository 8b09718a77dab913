using Kirvane.Content.Characters;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Arena;

/// <summary>Realises a character's ragdoll description: one kinematic body per bone with its collider (off) and joint.</summary>
public static class ArenaRagdoll
{
    public static RagdollObject Build(SceneObject root, CharacterRig rig, int layer)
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
        // The template's bones already carry their kinematic bodies, colliders and joints.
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
