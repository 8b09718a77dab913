/*
 * Prepares armour that stays fixed to a figure until it is knocked or cut off. Build passes each
 * plate through Body, which gives it a switched-off physics setup, then sorts it into one of two
 * EnemyShield lists: sliceableArmors for plates named by the caller, losingArmors for the rest.
 * HoldShieldForward is a separate step for figures with a held shield and needs the Enemy
 * component and the shield from Build to exist already.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Armour;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Enemies;

/// <summary>
/// Turns a kit humanoid's armour plates (and its held shield) into an <see cref="EnemyShield"/>: each plate gets a
/// kinematic body with its collider off until it comes loose; the named plates can be cut along a strike.
/// </summary>
public static class ArmourBuilder
{
    public static EnemyShield Build(SceneObject root, CharacterRig rig, int maxShieldAmount, string[] sliceablePlates, float loseVelocity)
    {
        var shield = root.AddComponent<EnemyShield>();
        shield.maxShieldAmount = maxShieldAmount;
        shield.loseArmorVelocity = loseVelocity;
        shield.invincibilityDuration = 0.45f;
        foreach (var plate in rig.ArmourPlates)
        {
            var body = Body(plate);
            // IndexOf gives -1 for a name not listed. The match is exact and case-sensitive, so a
            // renamed plate silently moves to the losing list.
            if (Array.IndexOf(sliceablePlates, plate.Name) >= 0)
            {
                var armor = plate.AddComponent<Armor>();
                var slicer = plate.AddComponent<ObjectSlicer>();
                slicer.DefaultCutMaterial = rig.CutFaceMaterial;
                armor.slicer = slicer;
                armor.ragdoll = body;
                shield.sliceableArmors.Add(armor);
            }
            else
            {
                shield.losingArmors.Add(body);
            }
        }

        // The held shield is not compared with sliceablePlates, so it can only come loose whole.
        if (rig.Shield != null)
        {
            shield.losingArmors.Add(Body(rig.Shield));
        }

        return shield;
    }

    /// <summary>Keeps a held shield facing where the chest faces until the shield breaks.</summary>
    public static void HoldShieldForward(Enemy enemy, EnemyShield shield, CharacterRig rig)
    {
        // The rotator turns the shield's parent, not the shield itself; without a shield, a parent
        // or a chest bone, no rotator is added.
        var socket = rig.Shield?.Transform.Parent;
        var chest = rig.GetBone(HumanBone.Chest);
        if (socket == null || chest == null)
        {
            return;
        }

        var rotator = enemy.GameObject.AddComponent<ShieldRotator>();
        rotator.enemy = enemy;
        rotator.shield = shield;
        rotator.boneTransform = socket;
        rotator.chestTransform = chest;
        rotator.rotationOffset = Quaternion.Identity;
    }

    private static RagdollObject Body(SceneObject plate)
    {
        plate.Layer = EnemyLayers.Debris;
        var mesh = plate.GetComponent<MeshRenderer>()?.Mesh;
        var box = plate.AddComponent<BoxCollider>();
        if (mesh != null)
        {
            box.Center = mesh.Bounds.Center;
            // Flat plates get at least 0.04 on each axis: a mesh of 0.5 x 0.4 x 0.01 gives a box
            // of 0.5 x 0.4 x 0.04. Without a mesh the box keeps its default size.
            box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.04f));
        }

        // Off while worn, so the plate does not collide with the body it sits on; the
        // RagdollObject below holds both collider and body for the moment it comes loose.
        box.Enabled = false;
        var rb = plate.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.IsKinematic = true;
        rb.AngularDrag = 0.4f;
        var ragdoll = plate.AddComponent<RagdollObject>();
        ragdoll.rigidbodies.Add(rb);
        ragdoll.colliders.Add(box);
        ragdoll.isAutoDeactivating = true;
        return ragdoll;
    }
}
