/*
 * Parses and validates the tutorial block against the rooms already read, so the entry it returns
 * holds indices that exist in those rooms. Read handles the level-wide settings and passes each
 * hint to ReadHint, which passes its show and hide objects to ReadSources. Indices go through
 * Index in the end, and they are resolved from the outside in, room then group then enemy, because
 * each step picks the list that bounds the next. The first fault throws a LevelFormatException, so
 * no partial entry is returned.
 */
using System.Numerics;
using System.Text.Json;
using Kirvane.Content.Rooms;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Ui.Tutorial;

using static Kirvane.Content.Levels.LevelFileReader;

namespace Kirvane.Content.Levels;

/// <summary>
/// Reads a level's <c>tutorial</c> block:
/// <code>
/// "tutorial": {
///   "bulletHint": true,                      // this level teaches cutting the tutorial shooter's missile
///   "freezeGroup": [room, group], "freezeDelay": 0.6,
///   "barrel": [room, barrel],                // the barrel the barrel hint points at
///   "specialWeapon": "KatanaThrow",          // lent for the level (the ability hint teaches it)
///   "armour": [room, group, enemy],          // the armoured enemy the armour hint points at
///   "hints": [ { "type": "Swipe", "room": 0, "hideAfter": 3,
///                "show": { "zone": { "center": [x, z], "size": [w, l] } },
///                "hide": { "enemyDeath": [group, enemy] } } ]  // also "groupCleared": g, "groupAggro": g
/// }
/// </code>
/// Faults name their path like the rest of the file (<c>$.tutorial.hints[1].show.enemyDeath: ...</c>).
/// </summary>
public static class LevelTutorialReader
{
    /// <summary>
    /// Upper limit on the hints of one level; exactly 16 pass, and 17 are refused before any hint
    /// is parsed.
    /// </summary>
    public const int MaxHints = 16;

    public static TutorialEntry Read(JsonElement e, IReadOnlyList<RoomEntry> rooms)
    {
        const string at = "$.tutorial";
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException(at + ": a tutorial object is expected");
        }

        var hints = new List<HintEntry>();
        if (e.TryGetProperty("hints", out var hintsEl))
        {
            // The kind is tested first because GetArrayLength throws its own exception on anything
            // but an array, which would lose the path in the message.
            if (hintsEl.ValueKind == JsonValueKind.Array && hintsEl.GetArrayLength() > MaxHints)
            {
                throw new LevelFormatException($"{at}.hints: {hintsEl.GetArrayLength()} hints is more than a level may hold ({MaxHints})");
            }

            var i = 0;
            foreach (var h in Array(hintsEl, at + ".hints"))
            {
                // The counter moves on inside the path, so a fault in the second hint is reported
                // under hints[1].
                hints.Add(ReadHint(h, $"{at}.hints[{i++}]", rooms));
            }
        }

        (int, int)? freeze = null;
        if (e.TryGetProperty("freezeGroup", out var fg))
        {
            var p = Point(fg, at + ".freezeGroup");
            // The pair arrives as a point, X being the room and Y the group. The room must be
            // checked before it is used to pick the list that bounds the group.
            var room = RoomIndex(p.X, at + ".freezeGroup[0]", rooms);
            freeze = (room, GroupIndex(p.Y, at + ".freezeGroup[1]", rooms[room]));
        }

        (int, int)? barrel = null;
        if (e.TryGetProperty("barrel", out var be))
        {
            var p = Point(be, at + ".barrel");
            var room = RoomIndex(p.X, at + ".barrel[0]", rooms);
            barrel = (room, Index(p.Y, at + ".barrel[1]", rooms[room].Barrels.Count, "barrels in that room"));
        }

        (int, int, int)? armour = null;
        if (e.TryGetProperty("armour", out var ae))
        {
            // Three indices don't fit a point, so the length is checked by hand before the
            // elements are read one by one.
            if (ae.ValueKind != JsonValueKind.Array || ae.GetArrayLength() != 3)
            {
                throw new LevelFormatException(at + ".armour: [room, group, enemy] is expected");
            }

            var room = RoomIndex(Number(ae[0], at + ".armour[0]", 0f, MaxRooms), at + ".armour[0]", rooms);
            var group = GroupIndex(Number(ae[1], at + ".armour[1]", 0f, 100f), at + ".armour[1]", rooms[room]);
            var enemy = Index(Number(ae[2], at + ".armour[2]", 0f, 100f), at + ".armour[2]", rooms[room].Groups[group].Enemies.Count, "enemies in that group");
            armour = (room, group, enemy);
        }

        // Absent settings get defaults here: no weapon, no bullet hint and a freeze delay of 0.6.
        // Armour, barrel and freeze group stay null, which the builder takes as nothing to wire.
        return new TutorialEntry
        {
            Armour = armour,
            Barrel = barrel,
            SpecialWeapon = e.TryGetProperty("specialWeapon", out var sw) ? EnumValue<SpecialAbilityType>(sw, at + ".specialWeapon") : SpecialAbilityType.None,
            BulletHint = e.TryGetProperty("bulletHint", out var b) && Bool(b, at + ".bulletHint"),
            FreezeGroup = freeze,
            FreezeDelay = e.TryGetProperty("freezeDelay", out var fd) ? Number(fd, at + ".freezeDelay", 0f, 10f) : 0.6f,
            Hints = hints,
        };
    }

    private static HintEntry ReadHint(JsonElement h, string at, IReadOnlyList<RoomEntry> rooms)
    {
        if (h.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException(at + ": a hint object is expected");
        }

        var type = EnumValue<TutorialType>(Required(h, "type", at), at + ".type");
        // None is a valid name of the enum and so gets through the parse; it has to be refused
        // separately.
        if (type == TutorialType.None)
        {
            throw new LevelFormatException(at + ".type: None shows nothing");
        }

        var room = RoomIndex(Number(Required(h, "room", at), at + ".room", 0f, MaxRooms), at + ".room", rooms);
        var show = ReadSources(Required(h, "show", at), at + ".show", rooms[room]);
        // An empty show object is a fault because nothing would ever bring the hint up. Hide may
        // be left out, since it then becomes an empty set of sources beside the hideAfter time, 3
        // unless given.
        if (show.IsEmpty)
        {
            throw new LevelFormatException(at + ".show: at least one of zone, enemyDeath, groupCleared, groupAggro is needed");
        }

        return new HintEntry
        {
            Type = type,
            Room = room,
            HideAfter = h.TryGetProperty("hideAfter", out var ha) ? Number(ha, at + ".hideAfter", 0f, 120f) : 3f,
            Show = show,
            Hide = h.TryGetProperty("hide", out var hide) ? ReadSources(hide, at + ".hide", rooms[room]) : new HintSourcesEntry(),
        };
    }

    private static HintSourcesEntry ReadSources(JsonElement s, string at, RoomEntry room)
    {
        if (s.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException(at + ": an object of sources is expected");
        }

        // Unknown names are refused instead of ignored, so a misspelt "groupClear" is reported by
        // its path and doesn't silently leave the hint without that source.
        foreach (var p in s.EnumerateObject())
        {
            if (p.Name is not ("zone" or "enemyDeath" or "groupCleared" or "groupAggro"))
            {
                throw new LevelFormatException($"{at}.{p.Name}: not a source (zone, enemyDeath, groupCleared, groupAggro)");
            }
        }

        // A null centre is what marks the absence of a zone; the size then stays zero and the
        // builder doesn't read it.
        Vector2? centre = null;
        var size = Vector2.Zero;
        if (s.TryGetProperty("zone", out var z))
        {
            var zat = at + ".zone";
            var c = Point(Required(z, "center", zat), zat + ".center");
            // The room's origin lies midway along its near edge: x runs to half the width on
            // either side, while the second number runs from 0 to the full length. A room 4 tiles
            // wide and 6 long thus accepts x from -2 to 2 tiles and a depth from 0 to 6 tiles,
            // edges included. This applies to the centre; the size only has to be positive.
            var half = room.WidthTiles * RoomPieces.Tile * 0.5f;
            var len = room.LengthTiles * RoomPieces.Tile;
            if (MathF.Abs(c.X) > half || c.Y < 0f || c.Y > len)
            {
                throw new LevelFormatException($"{zat}.center: ({c.X}, {c.Y}) is outside the room ({room.WidthTiles} × {room.LengthTiles} tiles)");
            }

            size = Point(Required(z, "size", zat), zat + ".size");
            if (size.X <= 0f || size.Y <= 0f)
            {
                throw new LevelFormatException(zat + ".size: both sides must be positive");
            }

            centre = c;
        }

        (int, int)? death = null;
        if (s.TryGetProperty("enemyDeath", out var d))
        {
            var p = Point(d, at + ".enemyDeath");
            // The group comes first, as its enemy list sets the bound for the second number. The
            // room is the hint's own, so a source can't name an enemy elsewhere.
            var g = GroupIndex(p.X, at + ".enemyDeath[0]", room);
            var n = Index(p.Y, at + ".enemyDeath[1]", room.Groups[g].Enemies.Count, "enemies in that group");
            death = (g, n);
        }

        // Zero is a real group index, so an absent source is kept as null and not as 0.
        return new HintSourcesEntry
        {
            ZoneCenter = centre,
            ZoneSize = size,
            EnemyDeath = death,
            GroupCleared = s.TryGetProperty("groupCleared", out var gc) ? GroupIndex(Number(gc, at + ".groupCleared", 0f, 100f), at + ".groupCleared", room) : null,
            GroupAggro = s.TryGetProperty("groupAggro", out var ga) ? GroupIndex(Number(ga, at + ".groupAggro", 0f, 100f), at + ".groupAggro", room) : null,
        };
    }

    private static int RoomIndex(float v, string at, IReadOnlyList<RoomEntry> rooms) => Index(v, at, rooms.Count, "rooms");

    private static int GroupIndex(float v, string at, RoomEntry room) => Index(v, at, room.Groups.Count, "groups in that room");

    /// <summary>
    /// JSON numbers arrive as floats, so an index has to be proved whole and in range before the
    /// cast. With a count of 3, the values 0, 1 and 2 pass, while 1.5, -1 and 3 throw. A count of 0
    /// refuses every value, so pointing into an empty group or a room without barrels is a fault.
    /// </summary>
    private static int Index(float v, string at, int count, string what)
    {
        if (v != MathF.Floor(v) || v < 0f || v >= count)
        {
            throw new LevelFormatException($"{at}: {v} is not an index of the {count} {what}");
        }

        return (int)v;
    }
}
