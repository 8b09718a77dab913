/*
 * Checks level files from two sides: the shipped ones must load and hold more enemies as the
 * campaign goes on, and small JSON texts must be read correctly or refused with an error that
 * names the place of the fault. Shipped levels are loaded by scene name through LevelLibrary,
 * while the JSON cases go straight to LevelFileReader.Parse, many of them built by replacing a
 * word such as ROOM, ENEMY or CAMERA in a template. The last test swaps a level file on disk for a
 * folder and must put it back, since other tests load the same files.
 */
using Kirvane.Content.Enemies;
using Kirvane.Content.Levels;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

public sealed class LevelFileTests
{
    /// <summary>Every level scene of the campaign data, in campaign order.</summary>
    public static TheoryData<string> Shipped
    {
        // Built from the campaign data, not from a written list, so a level added to a stage is
        // tested without a change here.
        get
        {
            var data = new TheoryData<string>();
            foreach (var stage in Kirvane.Content.Data.GameDataSetup.Campaign.stages)
            {
                foreach (var level in stage.levels)
                {
                    data.Add(level.Scene.ToString());
                }
            }

            return data;
        }
    }

    [Fact]
    public void EachStageHoldsMoreEnemiesThanTheStageBefore()
    {
        // Starting from zero means the first stage must hold at least one enemy to pass.
        var before = 0.0;
        var stages = Kirvane.Content.Data.GameDataSetup.Campaign.stages;
        Assert.True(stages.Length >= 7, $"{stages.Length} stages");
        foreach (var stage in stages)
        {
            var total = 0;
            foreach (var level in stage.levels)
            {
                var file = LevelLibrary.Load(level.Scene.ToString());
                Assert.NotNull(file);
                total += file!.Rooms.Sum(r => r.Groups.Sum(g => g.Enemies.Count));
            }

            // Stages are compared by enemies per level, so their lengths don't matter: 90 enemies
            // in 3 levels (30.0) beat 100 in 4 (25.0). The cast keeps the fraction, and a stage
            // without levels gives NaN, which fails the comparison.
            var mean = total / (double)stage.levels.Length;
            Assert.True(mean > before, $"{stage.stageType}: {mean:0.0} enemies a level after {before:0.0} in the stage before");
            before = mean;
        }
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void EveryShippedLevelLoadsWithThreeOrMoreRoomsOfMeleeAndRangedEnemies(string scene)
    {
        var file = LevelLibrary.Load(scene);
        Assert.NotNull(file);
        // Both ends are inclusive: three rooms pass, and so does a level with exactly the reader's
        // maximum.
        Assert.InRange(file!.Rooms.Count, 3, LevelFileReader.MaxRooms);
        var melee = 0;
        var ranged = 0;
        foreach (var room in file.Rooms)
        {
            Assert.NotEmpty(room.Groups);
            foreach (var g in room.Groups)
            {
                foreach (var e in g.Enemies)
                {
                    // Only the two gunner kinds count as ranged. Any other kind falls to melee, so
                    // a new ranged kind has to be added to this pattern.
                    if (e.Kind is EnemyVariant.Gunner or EnemyVariant.TutorialGunner)
                    {
                        ranged++;
                    }
                    else
                    {
                        melee++;
                    }
                }
            }
        }

        Assert.True(melee > 0 && ranged > 0, $"{scene}: {melee} melee and {ranged} ranged enemies");
    }

    [Fact]
    public void TheCampaignGrowsHarderFromTheFirstTutorialToTheLastRoseLevel()
    {
        // Adds up the enemies of every group in every room. A level that loads as null throws
        // here, so it can't pass for a level with no enemies.
        int Count(string s)
        {
            var n = 0;
            foreach (var r in LevelLibrary.Load(s)!.Rooms)
            {
                foreach (var g in r.Groups)
                {
                    n += g.Enemies.Count;
                }
            }

            return n;
        }

        // The three strict comparisons form one rising chain through four levels; the levels
        // between them are not compared here.
        Assert.True(Count("Tutorial_1") < Count("Tutorial_3"));
        Assert.True(Count("Tutorial_3") < Count("Level_2_rose"));
        Assert.True(Count("Level_2_rose") < Count("Level_4_rose"));
    }

    /// <summary>
    /// A room with one group whose only open place is the word ENEMY, so a case can break the enemy
    /// and leave the rest of the room valid.
    /// </summary>
    private const string Room = """{ "width": 5, "length": 5, "groups": [ { "aggroCenter": [0, 3], "aggroSize": [8, 4], "enemies": [ ENEMY ] } ] }""";

    /// <summary>
    /// Each pair is a file and a part of the error it must give. Indexes in the paths start at
    /// zero, so a fault in the third room reads $.rooms[2]. ROOM has to be replaced before ENEMY,
    /// because ENEMY only appears with the inserted room. The last two cases share one layout:
    /// without the elevator the third room is reported against the first, otherwise against the
    /// start cabin.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{ not json", "not valid JSON" },
        { "[]", "$: a level object is expected" },
        { """{ "rooms": [] }""", "$.rooms: a non-empty array" },
        { """{ "theme": "Moon", "rooms": [ {} ] }""", "$.theme: 'Moon' is not one of" },
        { """{ "rooms": [ { "length": 5 } ] }""", "$.rooms[0].width: missing" },
        { """{ "rooms": [ { "width": 40, "length": 5 } ] }""", "$.rooms[0].width: 40 is outside" },
        { """{ "rooms": [ ROOM ] }""".Replace("ROOM", Room).Replace("ENEMY", """{ "kind": "Ninja", "at": [0, 5] }"""), "$.rooms[0].groups[0].enemies[0].kind: 'Ninja'" },
        { """{ "rooms": [ ROOM ] }""".Replace("ROOM", Room).Replace("ENEMY", """{ "kind": "Brute", "at": [9, 5] }"""), "$.rooms[0].groups[0].enemies[0].at: (9, 5) is outside the room" },
        { """{ "rooms": [ ROOM ] }""".Replace("ROOM", Room).Replace("ENEMY", """{ "kind": "Brute", "at": [0] }"""), "$.rooms[0].groups[0].enemies[0].at: a pair [x, z]" },
        { """{ "rooms": [ { "width": 5, "length": 5, "groups": [ { "aggroCenter": [0, 3], "aggroSize": [8, 4], "enemies": [] } ] } ] }""", "enemies: a group needs at least one enemy" },
        { """{ "rooms": [ { "width": 5, "length": 5, "obstacles": [ { "kind": "Crate", "at": [0, 5], "yaw": "left" } ] } ] }""", "$.rooms[0].obstacles[0].yaw: a number is expected" },
        { """{ "rooms": [ { "width": 5, "length": 5, "exit": "up" }, { "width": 5, "length": 5 } ] }""", "$.rooms[0].exit: 'up' is not one of ahead, left, right" },
        { """{ "rooms": [ { "width": 5, "length": 5, "exit": "left" } ] }""", "$.rooms[0].exit: the last room ends at the finish" },
        // Two left turns bring a wide third room back across the first one.
        { """{ "elevator": false, "rooms": [ { "width": 3, "length": 3, "exit": "left" }, { "width": 3, "length": 3, "exit": "left" }, { "width": 9, "length": 3 } ] }""", "$.rooms[2]: this room overlaps $.rooms[0]" },
        { """{ "rooms": [ { "width": 3, "length": 3, "exit": "left" }, { "width": 3, "length": 3, "exit": "left" }, { "width": 9, "length": 3 } ] }""", "$.rooms[2]: this room overlaps the start cabin" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileIsRefusedWithThePathOfTheFault(string json, string expected)
    {
        // Refusal means a null result with the error filled in, not an exception, even for text
        // that isn't JSON at all.
        Assert.Null(LevelFileReader.Parse("Test", json, out var error));
        Assert.NotNull(error);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    // Barrels: kind and place per room, checked like the rest of the file.
    public static TheoryData<string, string> BrokenBarrels => new()
    {
        { """{ "rooms": [ { "width": 5, "length": 5, "barrels": { "kind": "Acid" } } ] }""", "$.rooms[0].barrels: an array is expected" },
        { """{ "rooms": [ { "width": 5, "length": 5, "barrels": [ 3 ] } ] }""", "$.rooms[0].barrels[0]: a barrel object is expected" },
        { """{ "rooms": [ { "width": 5, "length": 5, "barrels": [ { "at": [0, 5] } ] } ] }""", "$.rooms[0].barrels[0].kind: missing" },
        { """{ "rooms": [ { "width": 5, "length": 5, "barrels": [ { "kind": "Fire", "at": [0, 5] } ] } ] }""", "$.rooms[0].barrels[0].kind: 'Fire' is not one of Explosive, Acid, Ice, Lightning" },
        { """{ "rooms": [ { "width": 5, "length": 5, "barrels": [ { "kind": "Ice", "at": [0, 5] }, { "kind": "Ice" } ] } ] }""", "$.rooms[0].barrels[1].at: missing" },
        { """{ "rooms": [ { "width": 5, "length": 5, "barrels": [ { "kind": "Ice", "at": [4.8, 5] } ] } ] }""", "$.rooms[0].barrels[0].at: (4.8, 5) is outside the room" },
        { """{ "rooms": [ { "width": 5, "length": 5, "barrels": [ B ] } ] }""".Replace("B", string.Join(", ", Enumerable.Repeat("""{ "kind": "Acid", "at": [0, 5] }""", 17))), "$.rooms[0].barrels: 17 barrels is more than a room may hold (16)" },
    };

    /// <summary>
    /// The cases go from the wrong shape through missing fields, an unknown kind and a place
    /// outside the room to the count, where 17 repeated barrels are one more than the 16 allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenBarrels))]
    public void ABrokenBarrelIsRefusedWithThePathOfTheFault(string json, string expected)
    {
        Assert.Null(LevelFileReader.Parse("Test", json, out var error));
        // A null error fails this check too, so it needs no null check of its own.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void BarrelsAreReadWithTheirKindAndPlaceAndTheTutorialHasOneBesideAGroup()
    {
        var file = LevelFileReader.Parse("Test", """{ "rooms": [ { "width": 5, "length": 5, "barrels": [ { "kind": "Lightning", "at": [1, 4] }, { "kind": "Explosive", "at": [-1, 6] } ] }, { "width": 5, "length": 5 } ] }""", out var error);
        Assert.Null(error);
        // The kinds are compared as a sequence, so the barrels must also keep the order they have
        // in the file.
        Assert.Equal([BarrelKind.Lightning, BarrelKind.Explosive], file!.Rooms[0].Barrels.Select(b => b.Kind));
        Assert.Equal(new System.Numerics.Vector2(-1, 6), file.Rooms[0].Barrels[1].At);
        // The second room names no barrels at all, which is valid and gives an empty list.
        Assert.Empty(file.Rooms[1].Barrels);

        var tutorial = LevelLibrary.Load("Tutorial_2")!;
        // Some room must have a barrel with at least two enemies of one group less than 3 units
        // away; two near enemies from different groups would not do.
        Assert.Contains(tutorial.Rooms, r => r.Barrels.Any(b => r.Groups.Any(g => g.Enemies.Count(e => System.Numerics.Vector2.Distance(e.At, b.At) < 3f) >= 2)));
    }

    /// <summary>
    /// Two valid rooms, so a camera block may name room 0 or 1. CAMERA stands for the whole block
    /// and isn't valid JSON until it is replaced.
    /// </summary>
    private const string TwoRooms = """{ "rooms": [ { "width": 5, "length": 5, "exit": "left" }, { "width": 5, "length": 5 } ], "camera": CAMERA }""";

    /// <summary>
    /// A turn names its room by index, while the finish has no such field and its place is still
    /// checked against a room. The case with two turns has a valid first one, so the fault must be
    /// reported at turns[1].
    /// </summary>
    public static TheoryData<string, string> BrokenCamera => new()
    {
        { "[]", "$.camera: an object" },
        { """{ "turns": {} }""", "$.camera.turns: an array is expected" },
        { """{ "turns": [ { "at": [0, 2], "size": [4, 1], "look": [0, 1] } ] }""", "$.camera.turns[0].room: missing" },
        { """{ "turns": [ { "room": 2, "at": [0, 2], "size": [4, 1], "look": [0, 1] } ] }""", "$.camera.turns[0].room: 2 is outside 0..1" },
        { """{ "turns": [ { "room": 0.5, "at": [0, 2], "size": [4, 1], "look": [0, 1] } ] }""", "$.camera.turns[0].room: 0.5 is not a whole room number" },
        { """{ "turns": [ { "room": 1, "at": [0, 2], "size": [4, 1], "look": [0, 1] }, { "room": 1, "at": [6, 2], "size": [4, 1], "look": [0, 1] } ] }""", "$.camera.turns[1].at: (6, 2) is outside its room" },
        { """{ "turns": [ { "room": 1, "at": [0, 2], "size": [0, 1], "look": [0, 1] } ] }""", "$.camera.turns[0].size: [0, 1] is not a size" },
        { """{ "turns": [ { "room": 1, "at": [0, 2], "size": [4, 1], "look": [0, 0] } ] }""", "$.camera.turns[0].look: a direction is expected" },
        { """{ "turns": [ { "room": 1, "at": [0, 2], "size": [4, 1] } ] }""", "$.camera.turns[0].look: missing" },
        { """{ "finish": { "at": [0, 11], "size": [4, 1] } }""", "$.camera.finish.at: (0, 11) is outside its room" },
        { """{ "finish": { "at": [0, 8] } }""", "$.camera.finish.size: missing" },
        { """{ "turns": [ { "room": 1, "at": [0, 2], "size": [4, 1], "look": [0, 1], "duration": -1 } ] }""", "$.camera.turns[0].duration: -1 is outside 0..5" },
        { """{ "turns": [ { "room": 1, "at": [0, 2], "size": [4, 1], "look": [0, 1], "duration": "slow" } ] }""", "$.camera.turns[0].duration: a number is expected" },
        { """{ "finish": { "at": [0, 8], "size": [4, 1], "duration": 60 } }""", "$.camera.finish.duration: 60 is outside 0..5" },
    };

    [Theory]
    [MemberData(nameof(BrokenCamera))]
    public void ABrokenCameraBlockIsRefusedWithThePathOfTheFault(string camera, string expected)
    {
        Assert.Null(LevelFileReader.Parse("Test", TwoRooms.Replace("CAMERA", camera), out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void CameraTurnsAreReadInPathOrderWithTheirLookNormalised()
    {
        var file = LevelFileReader.Parse("Test", TwoRooms.Replace("CAMERA", """{ "turns": [ { "room": 1, "at": [0, 2], "size": [4, 1], "look": [0, 3] }, { "room": 1, "at": [1, 6], "size": [4, 1], "look": [-1, 1], "duration": 1.5 } ], "finish": { "at": [0, 8], "size": [8, 2] } }"""), out var error);
        Assert.Null(error);
        Assert.Equal(2, file!.CameraTurns.Count);
        // The look [0, 3] has length 3, so scaling it to length 1 gives (0, 1).
        Assert.Equal(new System.Numerics.Vector2(0, 1), file.CameraTurns[0].Look);
        Assert.Equal(new System.Numerics.Vector2(1, 6), file.CameraTurns[1].At);
        Assert.Equal(new System.Numerics.Vector2(8, 2), file.CameraFinish!.Size);
        // The first turn gives no duration and gets the default; the second keeps its own 1.5.
        Assert.Equal([CameraTurnEntry.DefaultDuration, 1.5f], file.CameraTurns.Select(t => t.Duration));
        // A file without a camera block is valid and gives an empty list of turns.
        Assert.Empty(LevelFileReader.Parse("Test", """{ "rooms": [ { "width": 5, "length": 5 } ] }""", out _)!.CameraTurns);
    }

    /// <summary>
    /// All n enemies stand on one spot inside the room, so the number of them is the only thing
    /// wrong.
    /// </summary>
    private static string Enemies(int n) => string.Join(", ", Enumerable.Repeat("""{ "kind": "Brute", "at": [0, 5] }""", n));

    /// <summary>
    /// Each case goes over one cap. Five rooms of 20 enemies stay within the room's cap but make
    /// 100 in the level, and the kind of 50 &lt;&lt; 20 letters makes a text of over 52 million
    /// characters. The last case is a wrong theme of 100,000 letters.
    /// </summary>
    public static TheoryData<string, string> TooMuch => new()
    {
        { """{ "rooms": [ ROOM ] }""".Replace("ROOM", Room).Replace("ENEMY", Enemies(2000)), "$.rooms[0].groups: 2000 enemies is more than a room may hold" },
        { """{ "rooms": [ ROOMS ] }""".Replace("ROOMS", string.Join(", ", Enumerable.Repeat("""{ "width": 3, "length": 3 }""", 17))), "$.rooms: 17 rooms is more than a level may hold" },
        { """{ "elevator": false, "rooms": [ ROOMS ] }""".Replace("ROOMS", string.Join(", ", Enumerable.Repeat(Room.Replace("ENEMY", Enemies(20)), 5))), "$.rooms: 100 enemies is more than a level may hold" },
        { """{ "rooms": [ ROOM ] }""".Replace("ROOM", Room).Replace("ENEMY", "{\"kind\": \"" + new string('x', 50 << 20) + "\", \"at\": [0, 5] }"), "characters is more than a level file may hold" },
        { """{ "theme": "THEME", "rooms": [ {} ] }""".Replace("THEME", new string('m', 100_000)), "characters)' is not one of" },
    };

    [Theory]
    [MemberData(nameof(TooMuch))]
    public void ALevelBeyondTheCapsIsRefusedWithAShortPathNamedError(string json, string expected)
    {
        Assert.Null(LevelFileReader.Parse("Test", json, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // An error quoting the long theme in full would have over 100,000 characters, so this
        // limit proves that the bad value is shortened.
        Assert.True(error!.Length < 1000, $"{error.Length} characters of error");
    }
    /// <summary>
    /// One unreadable level must cost one logged error and no more: Level_1_rose stands for the
    /// others, which still have to be registered.
    /// </summary>
    [Fact]
    public void AFolderInPlaceOfALevelFileIsOneErrorAndTheOtherLevelsRegister()
    {
        // Every level has its file: the test's copy of it steps aside for the folder and comes back afterwards.
        var folder = LevelLibrary.PathOf(nameof(Game.Persistence.Enums.LevelScene.Level_30_castle));
        // The file moves away first, because a folder can't be created while a file holds the same
        // path.
        var aside = folder + ".aside";
        File.Move(folder, aside, overwrite: true);
        Directory.CreateDirectory(folder);
        try
        {
            using var loop = new Engine.Core.EngineLoop();
            // Read just before registering, so that only errors logged by Register count towards
            // the one expected.
            var errors = Engine.Diagnostics.Log.ErrorCount;
            LevelLibrary.Register(loop);
            Assert.Equal(errors + 1, Engine.Diagnostics.Log.ErrorCount);
            Assert.True(loop.Scenes.IsRegistered("Level_1_rose"));
        }
        finally
        {
            // Runs even when a check above fails, since later loads need the file. The folder goes
            // first to free the path, and this form of Delete only accepts an empty folder.
            Directory.Delete(folder);
            File.Move(aside, folder);
        }
    }
}
