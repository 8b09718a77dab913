/*
 * Checks how the tutorial block of a level file is read: what a fault costs, what a complete block
 * yields, and which hints the three tutorial levels carry. Level wraps a tutorial fragment in a
 * small fixed level, and the indices in the fragments are judged against the rooms, groups,
 * enemies and barrels of that level. A tutorial fault is kept apart from the parser's out error:
 * the file still comes back with its rooms, but with a null Tutorial and the reason in
 * TutorialError.
 */
using Kirvane.Content.Levels;
using Kirvane.Game.Ui.Tutorial;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

public sealed class LevelTutorialTests
{
    // Two rooms: the first with two groups (one enemy each) and a barrel.
    private static string Level(string tutorial) => $$"""
        { "tutorial": {{tutorial}}, "rooms": [
          { "width": 5, "length": 6, "barrels": [ { "kind": "Explosive", "at": [0, 6] } ], "groups": [
            { "aggroCenter": [0, 3], "aggroSize": [9, 5], "enemies": [ { "kind": "Swordsman", "at": [0, 8] } ] },
            { "aggroCenter": [0, 8], "aggroSize": [9, 3], "enemies": [ { "kind": "Gunner", "at": [1, 10] } ] } ] },
          { "width": 5, "length": 5 } ] }
        """;

    /// <summary>
    /// Pairs a tutorial fragment with the start of its expected message, a JSON path followed by
    /// the reason. Indices count from zero: Level has two rooms, room 0 has two groups of one enemy
    /// and one barrel, and room 1 has neither. So room 2, group 2 and barrel 1 are each one past
    /// the end, while group 0 already fails in room 1. Changing the rooms in Level changes the
    /// counts quoted here.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "[]", "$.tutorial: a tutorial object is expected" },
        { """{ "hints": [ { "type": "Wave", "room": 0, "show": { "groupAggro": 0 } } ] }""", "$.tutorial.hints[0].type: 'Wave' is not one of" },
        { """{ "hints": [ { "type": "None", "room": 0, "show": { "groupAggro": 0 } } ] }""", "$.tutorial.hints[0].type: None shows nothing" },
        { """{ "hints": [ { "type": "Swipe", "room": 2, "show": { "groupAggro": 0 } } ] }""", "$.tutorial.hints[0].room: 2 is not an index of the 2 rooms" },
        { """{ "hints": [ { "type": "Swipe", "room": 0, "show": {} } ] }""", "$.tutorial.hints[0].show: at least one of" },
        { """{ "hints": [ { "type": "Swipe", "room": 0 } ] }""", "$.tutorial.hints[0].show: missing" },
        { """{ "hints": [ { "type": "Swipe", "room": 0, "show": { "groupAggro": 0 }, "hide": { "enemyDeath": [0, 1] } } ] }""", "$.tutorial.hints[0].hide.enemyDeath[1]: 1 is not an index of the 1 enemies in that group" },
        { """{ "hints": [ { "type": "Swipe", "room": 0, "show": { "groupCleared": 2 } } ] }""", "$.tutorial.hints[0].show.groupCleared: 2 is not an index of the 2 groups" },
        { """{ "hints": [ { "type": "Swipe", "room": 1, "show": { "groupAggro": 0 } } ] }""", "$.tutorial.hints[0].show.groupAggro: 0 is not an index of the 0 groups" },
        { """{ "hints": [ { "type": "Swipe", "room": 0, "show": { "zone": { "center": [0, 40], "size": [2, 2] } } } ] }""", "$.tutorial.hints[0].show.zone.center: (0, 40) is outside the room" },
        { """{ "hints": [ { "type": "Swipe", "room": 0, "show": { "zone": { "center": [0, 1], "size": [0, 2] } } } ] }""", "$.tutorial.hints[0].show.zone.size: both sides must be positive" },
        { """{ "hints": [ { "type": "Swipe", "room": 0, "show": { "aggro": 0 } } ] }""", "$.tutorial.hints[0].show.aggro: not a source" },
        { """{ "hints": [ { "type": "Swipe", "room": 0.5, "show": { "groupAggro": 0 } } ] }""", "$.tutorial.hints[0].room: 0.5 is not an index" },
        { """{ "barrel": [0, 1] }""", "$.tutorial.barrel[1]: 1 is not an index of the 1 barrels in that room" },
        { """{ "freezeGroup": [1, 0] }""", "$.tutorial.freezeGroup[1]: 0 is not an index of the 0 groups" },
        { """{ "bulletHint": 1 }""", "$.tutorial.bulletHint: true or false is expected" },
        { """{ "armour": [0, 1] }""", "$.tutorial.armour: [room, group, enemy] is expected" },
        { """{ "armour": [0, 1, 1] }""", "$.tutorial.armour[2]: 1 is not an index of the 1 enemies in that group" },
        { """{ "specialWeapon": "Bow" }""", "$.tutorial.specialWeapon: 'Bow' is not one of" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTutorialCostsTheHintsOnlyAndNamesThePathOfTheFault(string tutorial, string expected)
    {
        var file = LevelFileReader.Parse("Test", Level(tutorial), out var error);

        // The out error must stay null, because a bad tutorial does not make the level unreadable;
        // both rooms are still expected below.
        Assert.Null(error);
        Assert.NotNull(file);
        Assert.Equal(2, file!.Rooms.Count);
        Assert.Null(file.Tutorial);
        // Only the beginning is compared, so the names listed after "is not one of" can change
        // without touching the cases. A null TutorialError fails here too.
        Assert.StartsWith(expected, file.TutorialError);
    }

    [Fact]
    public void ATutorialIsReadWithEveryKindOfSource()
    {
        // The two hints cover zone, enemyDeath, groupAggro and groupCleared between them. The
        // first leaves out hideAfter and the second leaves out hide, so the values used for
        // missing fields are checked as well.
        var file = LevelFileReader.Parse("Test", Level("""
            { "bulletHint": true, "barrel": [0, 0], "specialWeapon": "Shuriken", "armour": [0, 1, 0], "freezeGroup": [0, 1], "freezeDelay": 1.5, "hints": [
              { "type": "Swipe", "room": 0, "show": { "zone": { "center": [0, 1], "size": [9, 2] } }, "hide": { "enemyDeath": [1, 0] } },
              { "type": "UseAbility", "room": 0, "hideAfter": 7, "show": { "groupAggro": 1, "groupCleared": 0 } } ] }
            """), out var error);

        Assert.Null(error);
        var t = file!.Tutorial!;
        Assert.True(t.BulletHint);
        Assert.Equal((0, 0), t.Barrel);
        // Read as room, group, enemy: the only enemy of the second group in room 0, which is the
        // Gunner.
        Assert.Equal((0, 1, 0), t.Armour);
        Assert.Equal(Kirvane.Game.Abilities.Special.SpecialAbilityType.Shuriken, t.SpecialWeapon);
        Assert.Equal((0, 1), t.FreezeGroup);
        Assert.Equal(1.5f, t.FreezeDelay);
        Assert.Equal(2, t.Hints.Count);
        Assert.Equal(TutorialType.Swipe, t.Hints[0].Type);
        Assert.Equal(new System.Numerics.Vector2(9, 2), t.Hints[0].Show.ZoneSize);
        // The pair is group and enemy; the room comes from the hint itself. Here it names enemy 0
        // of group 1 in room 0.
        Assert.Equal((1, 0), t.Hints[0].Hide.EnemyDeath);
        // This hint gives no hideAfter, so 3 is the reader's default; the second hint overrides it
        // with 7.
        Assert.Equal(3f, t.Hints[0].HideAfter);
        // One show block may name several sources, and both must be kept: group 1 noticing the
        // player and group 0 being cleared.
        Assert.Equal(1, t.Hints[1].Show.GroupAggro);
        Assert.Equal(0, t.Hints[1].Show.GroupCleared);
        // A missing hide is read as an empty block and not as null or a fault, whereas a missing
        // show is rejected in the Broken cases.
        Assert.True(t.Hints[1].Hide.IsEmpty);
        Assert.Equal(7f, t.Hints[1].HideAfter);
    }

    [Theory]
    [InlineData("Tutorial_1", new[] { TutorialType.Swipe, TutorialType.GoToExit }, false)]
    [InlineData("Tutorial_2", new[] { TutorialType.BarrelSlash }, true)]
    [InlineData("Tutorial_3", new[] { TutorialType.UseAbility, TutorialType.SliceArmor }, false)]
    public void TheShippedTutorialsPlaceTheirHints(string scene, TutorialType[] hints, bool bullet)
    {
        var file = LevelLibrary.Load(scene)!;
        // Checked before the hints are walked: a fault leaves Tutorial null, and the loop would
        // then fail without giving the reason.
        Assert.Null(file.TutorialError);
        var types = new List<TutorialType>();
        foreach (var h in file.Tutorial!.Hints)
        {
            types.Add(h.Type);
        }

        // The comparison is by position, so the same hints in another order in the level file
        // would fail.
        Assert.Equal(hints, types);
        Assert.Equal(bullet, file.Tutorial.BulletHint);
    }
}
