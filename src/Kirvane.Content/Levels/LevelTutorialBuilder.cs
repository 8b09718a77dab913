/*
 * Turns the level's parsed tutorial entry into live wiring. Build first lends the special weapon,
 * then fills the distributor's targets, and only then creates the hint objects, so a level without
 * hints still gets the first two. Group and Enemy resolve the entry's indices against the built
 * rooms and give null where a group or enemy index has no match, which leaves that trigger unset.
 * Rooms and shells are parallel lists: the same index must mean the same room in both, because a
 * zone is parented to the room but posed from the shell.
 */
using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Rooms;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Campaign;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Armour;
using Kirvane.Game.Ui.Tutorial;
using LayerTriggerDetecter = Kirvane.Game.Frame.Detectors.LayerTriggerDetecter;

namespace Kirvane.Content.Levels;

/// <summary>
/// Places a level's hints: one <see cref="TutorialHint"/> per entry under the level's "Tutorial" object, wired to
/// the enemies and groups of its room and to floor zones built in that room; and sets up the game screen's tutorial.
/// </summary>
public static class LevelTutorialBuilder
{
    private const float ZoneHeight = 2.6f;

    public static void Build(TutorialEntry? entry, IReadOnlyList<Room> rooms, IReadOnlyList<RoomShell> shells, TutorialDistributor? distributor,
        SpecialWeaponDistributor? weapons = null)
    {
        // Runs ahead of the distributor checks because lending needs just the entry and the
        // weapons; a null distributor doesn't stop it.
        LendWeapon(entry, weapons);
        if (distributor != null)
        {
            // Written even when the entry is null, so a level without a tutorial sets the flag to
            // false instead of keeping its earlier value.
            distributor.isBulletSlashHintNeeded = entry?.BulletHint ?? false;
            if (entry?.FreezeGroup is { } fg && Group(rooms, fg.Room, fg.Group) is { } group)
            {
                // Group and delay are set together, and only once the group resolves; otherwise
                // both keep the values they had.
                distributor.targetGroup = group;
                distributor.enemyFreezeDelay = entry.FreezeDelay;
            }
        }

        if (distributor != null && entry?.Barrel is { } b && b.Room < rooms.Count)
        {
            var barrels = rooms[b.Room].Transform.Find("Barrels");
            // A missing "Barrels" child or an index past its last child clears the target to null.
            // With 3 barrels, index 2 is the last that resolves.
            distributor.barrelTarget = barrels != null && b.Barrel < barrels.ChildCount ? barrels.GetChild(b.Barrel).GameObject : null;
        }

        if (distributor != null && entry?.Armour is { } a && Enemy(rooms, a.Room, (a.Group, a.Enemy)) is { } armoured)
        {
            PointAtArmour(distributor, armoured);
        }

        if (entry == null || entry.Hints.Count == 0)
        {
            return;
        }

        var holder = new SceneObject("Tutorial");
        for (var i = 0; i < entry.Hints.Count; i++)
        {
            var h = entry.Hints[i];
            // A hint needs its room in both lists, so one that is missing from either is skipped
            // and the rest are still built. Numbering follows the entry's order, so a skipped hint
            // leaves a gap in the object names.
            if (h.Room >= rooms.Count || h.Room >= shells.Count)
            {
                continue;
            }

            var room = rooms[h.Room];
            var shell = shells[h.Room];
            var o = holder.CreateChild($"Hint {i + 1} {h.Type}");
            var hint = o.AddComponent<TutorialHint>();
            hint.type = h.Type;
            hint.hideHintTime = h.HideAfter;
            hint.enterTrigger = Zone(h.Show, room, shell, $"Hint {i + 1} show zone");
            // A source absent from the entry comes back as null here, as do the hide sources
            // below, so each hint carries only the triggers it was given.
            hint.enemyDeathOnTrigger = Enemy(rooms, h.Room, h.Show.EnemyDeath);
            hint.enemyGroupClearOnTrigger = GroupOf(rooms, h.Room, h.Show.GroupCleared);
            hint.enemyGroupAgroOnTrigger = GroupOf(rooms, h.Room, h.Show.GroupAggro);
            hint.exitTrigger = Zone(h.Hide, room, shell, $"Hint {i + 1} hide zone");
            hint.enemyDeathOffTrigger = Enemy(rooms, h.Room, h.Hide.EnemyDeath);
            hint.enemyGroupClearOffTrigger = GroupOf(rooms, h.Room, h.Hide.GroupCleared);
            hint.enemyGroupAgroOffTrigger = GroupOf(rooms, h.Room, h.Hide.GroupAggro);
        }
    }

    // The level that teaches the special weapon lends one for the level, whatever is stored.
    private static void LendWeapon(TutorialEntry? entry, SpecialWeaponDistributor? weapons)
    {
        if (entry == null || entry.SpecialWeapon == SpecialAbilityType.None || weapons == null)
        {
            return;
        }

        // Inactive weapons are searched too, since the one to lend may be switched off at this
        // point. The first match wins, and the register flag is set only along with a weapon.
        var all = weapons.GameObject.GetComponentsInChildren<SpecialWeapon>(includeInactive: true);
        foreach (var w in all)
        {
            if (w.GetAbilityType() == entry.SpecialWeapon)
            {
                weapons.tutorialRegister = true;
                weapons.tutorialWeapon = w;
                return;
            }
        }

        Log.Warning($"LevelTutorialBuilder: no {entry.SpecialWeapon} weapon in the level; the ability hint has nothing to teach");
    }

    // The spotlight rides the armoured enemy's first plate; its first lost plate (an accepted hit) ends the lesson.
    private static void PointAtArmour(TutorialDistributor distributor, Enemy armoured)
    {
        var shield = armoured.GameObject.GetComponentInChildren<EnemyShield>(includeInactive: true);
        if (shield == null)
        {
            Log.Warning($"LevelTutorialBuilder: '{armoured.Name}' wears no armour; the armour hint points at the enemy and waits for its hide sources");
            distributor.armorTarget = armoured.GameObject;
            return;
        }

        // Slots in the armour list can be null, so the first one still filled is taken. If none
        // is, the target falls back to the enemy itself.
        Armor? plate = null;
        foreach (var p in shield.sliceableArmors)
        {
            if (p != null)
            {
                plate = p;
                break;
            }
        }

        distributor.armorTarget = plate != null ? plate.GameObject : armoured.GameObject;
        // The distributor gets a function instead of the shield: calling it subscribes the handler
        // and returns an action that removes that same handler. Whoever subscribes must keep the
        // action to be able to detach.
        distributor.subscribeArmorLose = handler =>
        {
            shield.OnArmorLose += handler;
            return () => shield.OnArmorLose -= handler;
        };
    }

    private static EnemyGroup? Group(IReadOnlyList<Room> rooms, int room, int group)
    {
        if (room < 0 || room >= rooms.Count)
        {
            return null;
        }

        var groups = rooms[room].EnemyGroups;
        return group >= 0 && group < groups.Length ? groups[group] : null;
    }

    private static EnemyGroup? GroupOf(IReadOnlyList<Room> rooms, int room, int? group) => group is { } g ? Group(rooms, room, g) : null;

    /// <summary>
    /// The group is resolved first, so a bad room or group index ends in null before the enemy
    /// index is tested against that group's array.
    /// </summary>
    private static Enemy? Enemy(IReadOnlyList<Room> rooms, int room, (int Group, int Enemy)? at)
    {
        if (at is not { } a || Group(rooms, room, a.Group) is not { } group)
        {
            return null;
        }

        return a.Enemy >= 0 && a.Enemy < group.enemies.Length ? group.enemies[a.Enemy] : null;
    }

    // The zone stands in its room (switched with it) and turns with it, like the door triggers.
    private static LayerTriggerDetecter? Zone(HintSourcesEntry sources, Room room, RoomShell shell, string name)
    {
        if (sources.ZoneCenter is not { } c)
        {
            return null;
        }

        var o = new SceneObject(name);
        o.Transform.SetParent(room.Transform, worldPositionStays: false);
        // The zone's centre is a floor point in the shell's space, its second number running along
        // z: (1, 4) becomes (1, 0, 4) before the transform. The lift of half the height, 1.3, is
        // added in world space so that the 2.6 high box stands on the floor instead of being half
        // sunk in it.
        var world = shell.Transform.TransformPoint(new Vector3(c.X, 0f, c.Y)) + new Vector3(0f, ZoneHeight * 0.5f, 0f);
        // Position and rotation are set in world space after parenting, so the shell's pose holds
        // whatever the room's own transform is.
        o.Transform.SetPositionAndRotation(world, shell.Transform.Rotation);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(sources.ZoneSize.X, ZoneHeight, sources.ZoneSize.Y);
        var detecter = o.AddComponent<LayerTriggerDetecter>();
        // The mask takes one bit per layer, so the layer number is shifted into place; only the
        // player's layer is set.
        detecter.layerMask = 1 << EnemyLayers.Player;
        return detecter;
    }
}
