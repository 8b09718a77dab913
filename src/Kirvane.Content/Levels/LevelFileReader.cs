/*
 * Turns the JSON text of one level into a LevelFile, or into a single error message. Parse checks
 * the length, opens the document and hands its root to Read, which builds the rooms first, because
 * the enemy counts, the ground layout, the hints and the camera block are all checked against the
 * finished list. The reading helpers carry the path of the element they look at and throw
 * LevelFormatException at the first fault; Parse turns that into the error text. The class keeps
 * no state between calls.
 */
using System.Numerics;
using System.Text.Json;
using Kirvane.Content.Enemies;
using Kirvane.Content.Rooms;
using Kirvane.Content.Themes;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Levels;

/// <summary>
/// Reads and validates level files. Every fault is reported as one message naming the path inside the file and
/// what is wrong (<c>$.rooms[1].groups[0].enemies[2].at: outside the room (7 × 8 tiles)</c>).
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Checked against the number in the file, before an even width is rounded up, so a width of 20
    /// passes and gives a room 21 tiles wide.
    /// </summary>
    private const int MaxTiles = 20;

    // What one level may hold: far above what a level is authored with, well below what stalls a frame.
    public const int MaxFileBytes = 1 << 20;
    public const int MaxRooms = 16;
    public const int MaxEnemiesPerRoom = 24;
    public const int MaxEnemiesPerLevel = 96;

    /// <summary>
    /// Gives either a level and a null error, or null and one message. Just JSON and format faults
    /// are turned into a message; other exceptions go on to the caller, so code below has to report
    /// a bad file as LevelFormatException.
    /// </summary>
    public static LevelFile? Parse(string scene, string json, out string? error)
    {
        error = null;
        // Counts characters of the decoded text, while LevelLibrary compares the same limit with
        // the bytes on disk before it reads the file.
        if (json.Length > MaxFileBytes)
        {
            error = $"$: {json.Length} characters is more than a level file may hold ({MaxFileBytes})";
            return null;
        }

        try
        {
            // The document is disposed when this method returns, so what goes into the LevelFile
            // has to be plain values; a JsonElement kept in it could no longer be read.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(scene, doc.RootElement);
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({Log.Quote(e.Message)})";
        }
        catch (LevelFormatException e)
        {
            error = e.Message;
        }

        return null;
    }

    private static LevelFile Read(string scene, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException("$: a level object is expected");
        }

        // The default stands in for an absent key only. A key that is there with null, a number or
        // an unknown name is refused, and the other optional keys follow the same rule.
        var theme = root.TryGetProperty("theme", out var t) ? EnumValue<StageTheme>(t, "$.theme") : StageTheme.Dojo;
        if (!root.TryGetProperty("rooms", out var roomsEl) || roomsEl.ValueKind != JsonValueKind.Array || roomsEl.GetArrayLength() == 0)
        {
            throw new LevelFormatException("$.rooms: a non-empty array of rooms is expected");
        }

        // Checked before the rooms are read, so an oversized array costs no more than its count.
        if (roomsEl.GetArrayLength() > MaxRooms)
        {
            throw new LevelFormatException($"$.rooms: {roomsEl.GetArrayLength()} rooms is more than a level may hold ({MaxRooms})");
        }

        var rooms = new List<RoomEntry>();
        var i = 0;
        foreach (var r in roomsEl.EnumerateArray())
        {
            rooms.Add(ReadRoom(r, $"$.rooms[{i++}]"));
        }

        CheckEnemyCounts(rooms);

        var elevator = !root.TryGetProperty("elevator", out var el) || Bool(el, "$.elevator");
        // Needs the elevator flag because the cabin takes ground of its own and moves the first
        // room's entry along z.
        CheckLayout(rooms, elevator);

        // A fault in the hints costs the hints only: the level still plays.
        TutorialEntry? tutorial = null;
        string? tutorialError = null;
        if (root.TryGetProperty("tutorial", out var tutorialEl))
        {
            // Only the hint reader runs inside this try. The camera block is read after it and
            // outside it, so a fault there refuses the whole level.
            try
            {
                tutorial = LevelTutorialReader.Read(tutorialEl, rooms);
            }
            catch (LevelFormatException e)
            {
                tutorialError = e.Message;
                Log.Error($"level '{scene}': {e.Message}; the level plays without its hints");
            }
        }

        var (turns, finish) = ReadCamera(root, rooms);
        // Health is range-checked as a float and then cut to a whole number: 5.9 gives 5, while
        // 0.9 is refused because it lies below 1.
        return new LevelFile
        {
            Tutorial = tutorial,
            TutorialError = tutorialError,
            CameraTurns = turns,
            CameraFinish = finish,
            Scene = scene,
            Theme = theme,
            Elevator = elevator,
            FinishDelay = root.TryGetProperty("finishDelay", out var fd) ? Number(fd, "$.finishDelay", 0f, 10f) : 1.5f,
            PlayerHealth = root.TryGetProperty("playerHealth", out var ph) ? (int)Number(ph, "$.playerHealth", 1f, 100f) : 5,
            PlayerSpeed = root.TryGetProperty("playerSpeed", out var ps) ? Number(ps, "$.playerSpeed", 0.5f, 20f) : 3.5f,
            Rooms = rooms,
        };
    }

    /// <summary>
    /// Reads one room in its own space: x runs across from the centre line, z along from the entry
    /// wall. The parameter "at" is the room's path in the file, and each nested path is built from
    /// it for the error messages.
    /// </summary>
    private static RoomEntry ReadRoom(JsonElement r, string at)
    {
        if (r.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException(at + ": a room object is expected");
        }

        var width = (int)Number(Required(r, "width", at), at + ".width", 3f, MaxTiles);
        var length = (int)Number(Required(r, "length", at), at + ".length", 3f, MaxTiles);
        // An odd count puts the middle of a tile, not a seam, on the centre line x = 0. A width of
        // 8 becomes 9, and the limits and messages below use 9, so this has to come before half is
        // worked out.
        if (width % 2 == 0)
        {
            width++;
        }

        var half = width * RoomPieces.Tile * 0.5f;
        var len = length * RoomPieces.Tile;
        // Checks a point against the room just measured and returns it unchanged. With a margin of
        // 0.8, x may go from -(half - 0.8) to half - 0.8 and z from 0.8 to len - 0.8, both ends
        // included.
        Vector2 Inside(JsonElement e, string path, float margin)
        {
            var p = Point(e, path);
            if (MathF.Abs(p.X) > half - margin || p.Y < margin || p.Y > len - margin)
            {
                throw new LevelFormatException($"{path}: ({p.X}, {p.Y}) is outside the room ({width} × {length} tiles, {margin} m from the walls)");
            }

            return p;
        }

        var path = new List<Vector2>();
        if (r.TryGetProperty("path", out var pathEl))
        {
            var k = 0;
            foreach (var p in Array(pathEl, at + ".path"))
            {
                path.Add(Inside(p, $"{at}.path[{k++}]", 0.8f));
            }
        }

        var groups = new List<GroupEntry>();
        if (r.TryGetProperty("groups", out var groupsEl))
        {
            var g = 0;
            foreach (var ge in Array(groupsEl, at + ".groups"))
            {
                var gat = $"{at}.groups[{g++}]";
                if (ge.ValueKind != JsonValueKind.Object)
                {
                    throw new LevelFormatException(gat + ": a group object is expected");
                }

                // The wake area is not held inside the room as the enemies are: its centre has
                // only the limits of Point, and its sides only have to be above zero as well.
                var aggro = Point(Required(ge, "aggroCenter", gat), gat + ".aggroCenter");
                var size = Point(Required(ge, "aggroSize", gat), gat + ".aggroSize");
                if (size.X <= 0f || size.Y <= 0f)
                {
                    throw new LevelFormatException(gat + ".aggroSize: both sides must be positive");
                }

                var enemies = new List<EnemyEntry>();
                var n = 0;
                foreach (var ee in Array(Required(ge, "enemies", gat), gat + ".enemies"))
                {
                    var eat = $"{gat}.enemies[{n++}]";
                    enemies.Add(new EnemyEntry
                    {
                        Kind = EnumValue<EnemyVariant>(Required(ee, "kind", eat), eat + ".kind"),
                        At = Inside(Required(ee, "at", eat), eat + ".at", 0.5f),
                    });
                }

                // An absent or empty "groups" array is accepted and gives a room without enemies,
                // but a group that is listed has to have a member.
                if (enemies.Count == 0)
                {
                    throw new LevelFormatException(gat + ".enemies: a group needs at least one enemy");
                }

                groups.Add(new GroupEntry { AggroCenter = aggro, AggroSize = size, Enemies = enemies });
            }
        }

        var obstacles = new List<ObstacleEntry>();
        if (r.TryGetProperty("obstacles", out var obsEl))
        {
            var o = 0;
            foreach (var oe in Array(obsEl, at + ".obstacles"))
            {
                var oat = $"{at}.obstacles[{o++}]";
                // The order of the initialisers matters. Required refuses an entry that is no
                // object, whereas TryGetProperty would throw InvalidOperationException on it,
                // which Parse does not catch. Length is read for each kind, though the scene
                // builder uses it for low walls only.
                obstacles.Add(new ObstacleEntry
                {
                    Kind = EnumValue<ObstacleKind>(Required(oe, "kind", oat), oat + ".kind"),
                    At = Inside(Required(oe, "at", oat), oat + ".at", 0.6f),
                    Yaw = oe.TryGetProperty("yaw", out var y) ? Number(y, oat + ".yaw", -360f, 360f) : 0f,
                    Length = oe.TryGetProperty("length", out var l) ? Number(l, oat + ".length", 0.5f, 10f) : 3f,
                });
            }
        }

        // Passes the local function on, so barrels are measured against this room's own half width
        // and length.
        var barrels = ReadBarrels(r, at, Inside);

        var safes = new List<SafeEntry>();
        if (r.TryGetProperty("safes", out var safesEl))
        {
            var k = 0;
            foreach (var se in Array(safesEl, at + ".safes"))
            {
                var sat = $"{at}.safes[{k++}]";
                safes.Add(new SafeEntry
                {
                    At = Inside(Required(se, "at", sat), sat + ".at", 0.7f),
                    Yaw = se.TryGetProperty("yaw", out var sy) ? Number(sy, sat + ".yaw", -360f, 360f) : 0f,
                    Coins = se.TryGetProperty("coins", out var sc) ? (int)Number(sc, sat + ".coins", 1f, 50f) : 10,
                });
            }
        }

        var exit = RoomExit.Ahead;
        if (r.TryGetProperty("exit", out var exitEl))
        {
            // A value that is not a string becomes null and falls to the last arm with the unknown
            // names. The match is case-sensitive, so "Left" is refused.
            exit = (exitEl.ValueKind == JsonValueKind.String ? exitEl.GetString() : null) switch
            {
                "ahead" => RoomExit.Ahead,
                "left" => RoomExit.Left,
                "right" => RoomExit.Right,
                _ => throw new LevelFormatException($"{at}.exit: '{Log.Quote(exitEl.ValueKind == JsonValueKind.String ? exitEl.GetString() : exitEl.ToString())}' is not one of ahead, left, right"),
            };
        }

        return new RoomEntry { WidthTiles = width, LengthTiles = length, Path = path, Groups = groups, Obstacles = obstacles, Barrels = barrels, Safes = safes, Exit = exit };
    }

    /// <summary>Barrels one room may hold: a chain of them goes off in one blow.</summary>
    public const int MaxBarrelsPerRoom = 16;

    // "barrels": [{ "kind": "Explosive" | "Acid" | "Ice" | "Lightning", "at": [x, z] }], each clear of the walls.
    private static List<BarrelEntry> ReadBarrels(JsonElement r, string at, Func<JsonElement, string, float, Vector2> inside)
    {
        var barrels = new List<BarrelEntry>();
        if (!r.TryGetProperty("barrels", out var barrelsEl))
        {
            return barrels;
        }

        // Tests the kind first because GetArrayLength throws on anything but an array; a wrong
        // kind goes on to Array below, which reports it with the path.
        if (barrelsEl.ValueKind == JsonValueKind.Array && barrelsEl.GetArrayLength() > MaxBarrelsPerRoom)
        {
            throw new LevelFormatException($"{at}.barrels: {barrelsEl.GetArrayLength()} barrels is more than a room may hold ({MaxBarrelsPerRoom})");
        }

        var b = 0;
        foreach (var be in Array(barrelsEl, at + ".barrels"))
        {
            var bat = $"{at}.barrels[{b++}]";
            if (be.ValueKind != JsonValueKind.Object)
            {
                throw new LevelFormatException(bat + ": a barrel object is expected");
            }

            barrels.Add(new BarrelEntry
            {
                Kind = EnumValue<BarrelKind>(Required(be, "kind", bat), bat + ".kind"),
                At = inside(Required(be, "at", bat), bat + ".at", 0.6f),
            });
        }

        return barrels;
    }

    /// <summary>Camera direction triggers one level may hold.</summary>
    public const int MaxCameraTurns = 64;

    /// <summary>The longest a camera turn or the finish look may take (seconds).</summary>
    public const float MaxCameraSeconds = 5f;

    // "camera": { "turns": [{ "room": 1, "at": [x, z], "size": [w, d], "look": [x, z], "duration": s? }],
    //             "finish": { "at": [x, z], "size": [w, d], "duration": s? } }
    // Every place is in the space of its room (the finish's is the last room's); "look" is a direction in it.
    private static (List<CameraTurnEntry>, CameraFinishEntry?) ReadCamera(JsonElement root, List<RoomEntry> rooms)
    {
        // An absent camera block is no fault: it gives an empty list and no finish, which the
        // scene builder takes as a level without camera triggers.
        var turns = new List<CameraTurnEntry>();
        if (!root.TryGetProperty("camera", out var cam))
        {
            return (turns, null);
        }

        if (cam.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException("$.camera: an object with \"turns\" and/or \"finish\" is expected");
        }

        if (cam.TryGetProperty("turns", out var turnsEl))
        {
            var k = 0;
            foreach (var te in Array(turnsEl, "$.camera.turns"))
            {
                var tat = $"$.camera.turns[{k++}]";
                // k has already been raised for this entry, so it is the number of turns seen so
                // far: the 64th passes with k = 64 and the 65th is refused.
                if (k > MaxCameraTurns)
                {
                    throw new LevelFormatException($"$.camera.turns: more camera turns than a level may hold ({MaxCameraTurns})");
                }

                // The range follows the rooms read, 0 to 2 for three rooms. A value such as 1.5
                // lies in that range, so the next test refuses it instead of letting the cast pick
                // room 1.
                var roomValue = Number(Required(te, "room", tat), tat + ".room", 0f, rooms.Count - 1);
                if (roomValue != MathF.Floor(roomValue))
                {
                    throw new LevelFormatException($"{tat}.room: {roomValue} is not a whole room number");
                }

                var room = (int)roomValue;
                var at = InsideRoom(rooms[room], Required(te, "at", tat), tat + ".at");
                var look = Point(Required(te, "look", tat), tat + ".look");
                // Normalising a zero vector gives NaN, so a look shorter than 0.001 is refused
                // first: [0.0005, 0] has a squared length of 0.00000025. Above that the length is
                // dropped, and [0, 5] is stored as (0, 1).
                if (look.LengthSquared() < 1e-6f)
                {
                    throw new LevelFormatException($"{tat}.look: a direction is expected, not [0, 0]");
                }

                turns.Add(new CameraTurnEntry
                {
                    Room = room,
                    At = at,
                    Size = Area(Required(te, "size", tat), tat + ".size"),
                    Look = Vector2.Normalize(look),
                    Duration = te.TryGetProperty("duration", out var td) ? Number(td, tat + ".duration", 0f, MaxCameraSeconds) : CameraTurnEntry.DefaultDuration,
                });
            }
        }

        CameraFinishEntry? finish = null;
        if (cam.TryGetProperty("finish", out var fe))
        {
            // At is set first on purpose: its Required call refuses a finish that is no object
            // before TryGetProperty is used on it. The last room exists because Read refuses an
            // empty list.
            finish = new CameraFinishEntry
            {
                At = InsideRoom(rooms[^1], Required(fe, "at", "$.camera.finish"), "$.camera.finish.at"),
                Size = Area(Required(fe, "size", "$.camera.finish"), "$.camera.finish.size"),
                Duration = fe.TryGetProperty("duration", out var fd) ? Number(fd, "$.camera.finish.duration", 0f, MaxCameraSeconds) : 1.4f,
            };
        }

        return (turns, finish);
    }

    /// <summary>
    /// Keeps the centre of a camera trigger in its room. Unlike the check in ReadRoom it has no
    /// margin, so a point on a wall line passes.
    /// </summary>
    private static Vector2 InsideRoom(RoomEntry room, JsonElement e, string path)
    {
        var p = Point(e, path);
        var half = room.WidthTiles * RoomPieces.Tile * 0.5f;
        var len = room.LengthTiles * RoomPieces.Tile;
        if (MathF.Abs(p.X) > half || p.Y < 0f || p.Y > len)
        {
            throw new LevelFormatException($"{path}: ({p.X}, {p.Y}) is outside its room ({room.WidthTiles} × {room.LengthTiles} tiles)");
        }

        return p;
    }

    /// <summary>
    /// Reads a trigger's width and depth. The smaller of two upper limits holds: the 100 that Point
    /// allows, and twice the longest room.
    /// </summary>
    private static Vector2 Area(JsonElement e, string path)
    {
        var p = Point(e, path);
        if (p.X < 0.2f || p.Y < 0.2f || p.X > 2 * MaxTiles * RoomPieces.Tile || p.Y > 2 * MaxTiles * RoomPieces.Tile)
        {
            throw new LevelFormatException($"{path}: [{p.X}, {p.Y}] is not a size between 0.2 and {2 * MaxTiles * RoomPieces.Tile} m");
        }

        return p;
    }

    /// <summary>
    /// Both limits are needed: four rooms of 24 enemies reach 96 and pass, and a fifth room with a
    /// single enemy makes 97 and is refused although no room is over its own limit.
    /// </summary>
    private static void CheckEnemyCounts(List<RoomEntry> rooms)
    {
        var total = 0;
        for (var k = 0; k < rooms.Count; k++)
        {
            var inRoom = 0;
            foreach (var g in rooms[k].Groups)
            {
                inRoom += g.Enemies.Count;
            }

            if (inRoom > MaxEnemiesPerRoom)
            {
                throw new LevelFormatException($"$.rooms[{k}].groups: {inRoom} enemies is more than a room may hold ({MaxEnemiesPerRoom})");
            }

            total += inRoom;
        }

        if (total > MaxEnemiesPerLevel)
        {
            throw new LevelFormatException($"$.rooms: {total} enemies is more than a level may hold ({MaxEnemiesPerLevel})");
        }
    }

    // Turns can fold the chain back on itself: every room has to keep its own ground, clear of the start cabin.
    private static void CheckLayout(List<RoomEntry> rooms, bool elevator)
    {
        if (rooms[^1].Exit != RoomExit.Ahead)
        {
            throw new LevelFormatException($"$.rooms[{rooms.Count - 1}].exit: the last room ends at the finish and has no exit to turn through");
        }

        var taken = new List<Bounds>(rooms.Count + 1);
        if (elevator)
        {
            // The cabin's door frame reaches into the first room's entry wall; its ground ends at that wall.
            taken.Add(Bounds.FromMinMax(new Vector3(-1.6f, 0, -2.9f), new Vector3(1.6f, 0, LevelSceneBuilder.FirstRoomZ(true) - RoomPieces.WallThickness)));
        }

        // Walks the chain from the same start and with the same RoomLayout.Next as
        // LevelSceneBuilder.Build. The two walks have to change together, or the ground checked
        // here is not the ground that gets built.
        var entry = new Vector3(0, 0, LevelSceneBuilder.FirstRoomZ(elevator));
        var yaw = 0f;
        for (var k = 0; k < rooms.Count; k++)
        {
            var room = rooms[k];
            // Compared with the cabin and all rooms placed before it, then added to the list, so a
            // room never meets itself. With 16 rooms and a cabin that makes 136 comparisons at
            // most.
            var ground = RoomLayout.Footprint(entry, yaw, room.WidthTiles, room.LengthTiles);
            for (var other = 0; other < taken.Count; other++)
            {
                // The room before shares a wall line only, which Overlap already lets pass.
                if (RoomLayout.Overlap(ground, taken[other]))
                {
                    // The cabin, when there is one, takes place 0 and shifts the rooms by one:
                    // place 3 is then $.rooms[2], and without a cabin it is $.rooms[3].
                    var what = elevator && other == 0 ? "the start cabin" : $"$.rooms[{other - (elevator ? 1 : 0)}]";
                    throw new LevelFormatException($"$.rooms[{k}]: this room overlaps {what} (see the exits of the rooms before it)");
                }
            }

            taken.Add(ground);
            (entry, yaw) = RoomLayout.Next(entry, yaw, room.Exit, room.WidthTiles, room.LengthTiles);
        }
    }

    /// <summary>
    /// Refuses a parent that is no object with the same "missing" message, so callers that read a
    /// required key first need no object check of their own.
    /// </summary>
    internal static JsonElement Required(JsonElement o, string name, string at)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v))
        {
            throw new LevelFormatException($"{at}.{name}: missing");
        }

        return v;
    }

    internal static JsonElement.ArrayEnumerator Array(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new LevelFormatException(at + ": an array is expected");

    /// <summary>
    /// Reads [x, z] into X and Y, so Y of a level point is a distance along the floor and not a
    /// height. A fault in one number is reported with its own index, such as .at[1].
    /// </summary>
    internal static Vector2 Point(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
        {
            throw new LevelFormatException(at + ": a pair [x, z] is expected");
        }

        return new Vector2(Number(e[0], at + "[0]", -100f, 100f), Number(e[1], at + "[1]", -100f, 100f));
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on a value that is no number, so the
    /// string "5" is refused here. A number too large for a float can come out as infinity, which
    /// IsFinite stops. Both range ends are allowed.
    /// </summary>
    internal static float Number(JsonElement e, string at, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
        {
            throw new LevelFormatException(at + ": a number is expected");
        }

        if (v < min || v > max)
        {
            throw new LevelFormatException($"{at}: {v} is outside {min}..{max}");
        }

        return v;
    }

    internal static bool Bool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new LevelFormatException(at + ": true or false is expected"),
    };

    internal static T EnumValue<T>(JsonElement e, string at) where T : struct, Enum
    {
        var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // Enum.TryParse also takes numbers, so text starting with a digit or a minus is refused
        // before it, and IsDefined refuses a list of names that adds up to no defined value. Case
        // has to match: "Boss" passes, "boss" does not.
        if (string.IsNullOrEmpty(s) || char.IsDigit(s[0]) || s[0] == '-' || !Enum.TryParse<T>(s, ignoreCase: false, out var v) || !Enum.IsDefined(v))
        {
            throw new LevelFormatException($"{at}: '{Log.Quote(s ?? e.ToString())}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
        }

        return v;
    }
}
