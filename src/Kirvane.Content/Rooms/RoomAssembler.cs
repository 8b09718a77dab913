/*
 * Builds level geometry as scene objects under a fresh root and returns the component that holds
 * its anchors. BuildRoom is the centre: it works in a local frame whose origin is the entry
 * doorway at floor level with +z leading inward, places template copies through Place, then adds
 * markers, an optional door and the decoration from Decorate. BuildPath calls it repeatedly,
 * reading each returned Exit to position the next room. BuildElevator and BuildFinish stand apart
 * from the grid and draw their own meshes. No state is kept between calls, so callers hold on to
 * the returned component.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Rooms;

/// <summary>
/// Snaps room pieces together into rooms in the current scene: floor tiles on the 2 m grid, wall segments round
/// the edge with doorways at the entry (-z end) and the exit (the +z end, or the far tile of a side wall), ceiling
/// tiles indoors, posts at the corners and the theme's decoration. Rooms chain along a path: each room's entry meets
/// the previous exit, turned with it (<see cref="RoomLayout"/>).
/// </summary>
public static class RoomAssembler
{
    /// <summary>
    /// Builds a room of <paramref name="widthTiles"/> × <paramref name="lengthTiles"/> tiles (the width is made odd so
    /// the doorways sit on the centre line) with its entry doorway at <paramref name="position"/> and its exit doorway
    /// on the wall <paramref name="exitSide"/> names.
    /// </summary>
    public static RoomShell BuildRoom(StageTheme theme, Vector3 position, Quaternion rotation, int widthTiles, int lengthTiles,
        bool entryDoorway = true, bool exitDoorway = true, bool exitDoor = true, int decorSeed = 1, Transform? parent = null,
        RoomExit exitSide = RoomExit.Ahead)
    {
        // One bad side raises both to at least 3, so 1×0 gives 3×3, while 1×4 passes as a valid
        // room.
        if (widthTiles < 1 || lengthTiles < 1)
        {
            Log.Warning($"Room of {widthTiles}×{lengthTiles} tiles is too small; building 3×3");
            widthTiles = Math.Max(widthTiles, 3);
            lengthTiles = Math.Max(lengthTiles, 3);
        }

        // Only an odd count has a middle tile: 4 becomes 5, and tile 2 then sits at x = 0, in line
        // with the entry marker. The shell reports the widened size.
        if (widthTiles % 2 == 0)
        {
            widthTiles++;
        }

        const float t = RoomPieces.Tile;
        var width = widthTiles * t;
        var length = lengthTiles * t;
        var look = Palettes.Get(theme);
        var root = new SceneObject(theme + " room");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // A default Quaternion has four zero components and is no rotation, so it is read as
        // Identity.
        root.Transform.SetPositionAndRotation(position, rotation == default ? Quaternion.Identity : rotation);
        var shell = root.AddComponent<RoomShell>();
        shell.Theme = theme;
        shell.Width = width;
        shell.Length = length;
        shell.WallHeight = RoomPieces.WallHeight(theme);
        shell.ExitSide = exitSide;
        // Given in the room's own frame: x runs from -width/2 to width/2 and z from 0 to length,
        // with no height. The room's position and rotation are not in it.
        shell.Floor = new Bounds(new Vector3(0, 0, length * 0.5f), new Vector3(width, 0f, length));

        var floor = root.CreateChild("Floor");
        for (var i = 0; i < widthTiles; i++)
        {
            for (var j = 0; j < lengthTiles; j++)
            {
                // The parity of i + j makes a checkerboard: (0,0) is FloorA, (0,1) is FloorB,
                // (1,1) is FloorA again.
                var piece = ((i + j) & 1) == 0 ? RoomPiece.FloorA : RoomPiece.FloorB;
                // The half tile puts each piece at the centre of its cell: with 2 m tiles and a
                // width of 3, x is -2, 0 and 2, and the first z is 1.
                Place(theme, piece, floor.Transform, new Vector3(-width * 0.5f + t * (i + 0.5f), 0, t * (j + 0.5f)), 0f);
            }
        }

        var walls = root.CreateChild("Walls");
        var centre = widthTiles / 2;
        // -1 matches no j, so both side walls stay closed when there is no exit doorway.
        var sideExit = exitDoorway ? RoomLayout.SideExitTile(lengthTiles) : -1;
        for (var j = 0; j < lengthTiles; j++)
        {
            var z = t * (j + 0.5f);
            var left = j == sideExit && exitSide == RoomExit.Left ? RoomPiece.Doorway : RoomPiece.Wall;
            var right = j == sideExit && exitSide == RoomExit.Right ? RoomPiece.Doorway : RoomPiece.Wall;
            // Walls stand half their thickness outside the floor, so their inner faces meet its
            // edge and the full width stays walkable. The yaw turns each piece's +z into the room:
            // 90 on the left, -90 on the right, 0 at the entry, 180 at the far end.
            Place(theme, left, walls.Transform, new Vector3(-width * 0.5f - RoomPieces.WallThickness * 0.5f, 0, z), 90f);
            Place(theme, right, walls.Transform, new Vector3(width * 0.5f + RoomPieces.WallThickness * 0.5f, 0, z), -90f);
        }

        for (var i = 0; i < widthTiles; i++)
        {
            var x = -width * 0.5f + t * (i + 0.5f);
            // The far wall opens only for an exit straight ahead; a side exit has already taken
            // its doorway in the loop above.
            var far = i == centre && exitDoorway && exitSide == RoomExit.Ahead ? RoomPiece.Doorway : RoomPiece.Wall;
            Place(theme, i == centre && entryDoorway ? RoomPiece.Doorway : RoomPiece.Wall, walls.Transform, new Vector3(x, 0, -RoomPieces.WallThickness * 0.5f), 0f);
            Place(theme, far, walls.Transform, new Vector3(x, 0, length + RoomPieces.WallThickness * 0.5f), 180f);
        }

        foreach (var cx in new[] { -1f, 1f })
        {
            foreach (var cz in new[] { 0f, 1f })
            {
                // cz * 2 - 1 turns 0 and 1 into -1 and +1, which pushes the posts outward at both
                // ends: z is half a thickness below 0 or beyond length, filling the corner that
                // the wall segments leave open.
                Place(theme, RoomPiece.Post, walls.Transform, new Vector3(cx * (width * 0.5f + RoomPieces.WallThickness * 0.5f), 0, cz * length + (cz * 2f - 1f) * RoomPieces.WallThickness * 0.5f), 0f);
            }
        }

        if (look.HasCeiling)
        {
            var ceiling = root.CreateChild("Ceiling");
            for (var i = 0; i < widthTiles; i++)
            {
                for (var j = 0; j < lengthTiles; j++)
                {
                    Place(theme, RoomPiece.Ceiling, ceiling.Transform, new Vector3(-width * 0.5f + t * (i + 0.5f), 0, t * (j + 0.5f)), 0f);
                }
            }
        }

        shell.Entry = root.CreateChild("Entry", Vector3.Zero).Transform;
        // The Exit marker is made even when the exit wall is closed, so callers can read it either
        // way. Its yaw carries over to the door parented under it and gives the direction for the
        // next room.
        var (exitAt, exitYaw) = RoomLayout.Exit(exitSide, widthTiles, lengthTiles);
        shell.Exit = root.CreateChild("Exit", exitAt).Transform;
        shell.Exit.LocalRotation = MathEx.AngleAxis(exitYaw, Vector3.UnitY);
        shell.Center = root.CreateChild("Center", new Vector3(0, 0, length * 0.5f)).Transform;
        // Without a doorway there is no gap to fill, so the flag alone adds no door and ExitDoor
        // is left unset.
        if (exitDoorway && exitDoor)
        {
            shell.ExitDoor = AddDoor(theme, shell.Exit, "Exit door");
        }

        // With no doorway the side is passed as Ahead, so no wall slot is kept free for an exit
        // that does not exist; the separate flag lets the backdrop stand beyond the closed far
        // wall.
        Decorate(theme, root.Transform, width, length, decorSeed, exitDoorway ? exitSide : RoomExit.Ahead, exitDoorway);
        return shell;
    }

    /// <summary>Rooms one after another straight along +z from <paramref name="start"/>; the last room's exit has no door.</summary>
    public static List<RoomShell> BuildPath(StageTheme theme, Vector3 start, IReadOnlyList<(int Width, int Length)> rooms, Transform? parent = null)
    {
        var list = new List<RoomShell>(rooms.Count);
        var at = start;
        for (var i = 0; i < rooms.Count; i++)
        {
            // The fixed Identity rotation and the default Ahead exit keep the path straight, which
            // the +z step below relies on. The seed i + 1 gives each room its own decoration
            // offsets. An empty list never gets here and returns an empty result.
            var room = BuildRoom(theme, at, Quaternion.Identity, rooms[i].Width, rooms[i].Length, entryDoorway: true, exitDoorway: true, exitDoor: i < rooms.Count - 1, decorSeed: i + 1, parent: parent);
            list.Add(room);
            // The next room's entry wall stands right behind this room's exit wall.
            at = room.Exit!.Position + new Vector3(0, 0, RoomPieces.WallThickness * 2f);
        }

        return list;
    }

    /// <summary>
    /// Hangs a door under the exit marker, so it follows the marker's yaw and works for side exits
    /// as well as for the far wall.
    /// </summary>
    private static HingedDoor AddDoor(StageTheme theme, Transform doorway, string name)
    {
        var door = doorway.GameObject.CreateChild(name);
        var hinged = door.AddComponent<HingedDoor>();
        // The hinge sits at the doorway's -x edge, 1 cm in, and half a wall thickness deep, so the
        // leaf turns about its side and not its middle.
        var pivot = door.CreateChild("Hinge", new Vector3(-RoomPieces.DoorWidth * 0.5f + 0.01f, 0, RoomPieces.WallThickness * 0.5f));
        var leaf = SceneObject.Instantiate(RoomPieces.Get(theme, RoomPiece.DoorLeaf), pivot.Transform);
        leaf.Transform.LocalPosition = Vector3.Zero;
        // The leaf moves by its hinge's tween: a kinematic body so physics follows it.
        leaf.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
        // HingedDoor.Swing returns at once while Pivot is null, so the door could not move without
        // this.
        hinged.Pivot = pivot.Transform;
        // A leaf reaching along +x from the hinge ends up near x = -0.17, z = 0.98 per metre, so
        // it opens away from this room, a little past square.
        hinged.OpenAngle = -100f;
        return hinged;
    }

    /// <summary>
    /// Copies the cached piece and then sets its pose relative to the parent, replacing whatever
    /// pose the template had.
    /// </summary>
    private static void Place(StageTheme theme, RoomPiece piece, Transform parent, Vector3 local, float yaw)
    {
        var o = SceneObject.Instantiate(RoomPieces.Get(theme, piece), parent);
        o.Transform.SetLocalPositionAndRotation(local, MathEx.AngleAxis(yaw, Vector3.UnitY));
    }

    // Nothing may stand in front of a side exit or outside the wall the next room joins.
    private static void Decorate(StageTheme theme, Transform room, float width, float length, int seed, RoomExit exit, bool hasExit)
    {
        var set = ThemeDecor.For(theme);
        if (set.Count == 0)
        {
            return;
        }

        var decor = room.GameObject.CreateChild("Decor");
        // Seeded from the arguments alone, so the same seed and theme repeat the same offsets on
        // every build.
        var rng = new RandomSource(seed * 7919 + (int)theme * 131);
        var inset = 0.6f;
        // One slot for each full 4 m, and at least one: 2 m gives 1, 6 m gives 1, 10 m gives 2.
        var slots = Math.Max(1, (int)(length / 4f));
        for (var s = 0; s < set.Count; s++)
        {
            var (template, placement) = set[s];
            switch (placement)
            {
                case DecorPlacement.Corner:
                    // The far left corner is beside a left exit: that piece goes to the far right corner instead.
                    if (exit == RoomExit.Left)
                    {
                        Spawn(template, decor.Transform, new Vector3(width * 0.5f - inset, 0, length - inset), -135f);
                    }
                    else
                    {
                        Spawn(template, decor.Transform, new Vector3(-width * 0.5f + inset, 0, length - inset), 135f);
                    }

                    // The second copy stands near the entry on the right, 1.4 m in from that wall;
                    // -45 turns its front diagonally into the room.
                    Spawn(template, decor.Transform, new Vector3(width * 0.5f - inset, 0, inset + 0.8f), -45f);
                    break;
                case DecorPlacement.Wall:
                case DecorPlacement.WallHigh:
                    for (var k = 0; k < slots; k++)
                    {
                        // Alternate sides and spread along the room so the walls never look copied.
                        var left = ((k + s) & 1) == 0;
                        // Slot centres plus up to 0.4 m either way: a 10 m room has them at 2.5
                        // and 7.5. The number is drawn before the skip test below, so leaving a
                        // piece out does not shift the offsets of later ones.
                        var z = length * (k + 0.5f) / slots + rng.Range(-0.4f, 0.4f);
                        // Floor pieces keep 0.6 m from the wall and hung ones 2 cm. Both are
                        // placed at y = 0, so the hanging height has to come from the template
                        // itself.
                        var x = (width * 0.5f - (placement == DecorPlacement.Wall ? inset : 0.02f)) * (left ? -1f : 1f);
                        // Skips pieces on the exit's own side in the last tile plus 1 m. With 2 m
                        // tiles and a 10 m room that is z above 7, so the slot at 7.5 is dropped
                        // and the one at 2.5 stays.
                        if (exit != RoomExit.Ahead && left == (exit == RoomExit.Left) && z > length - RoomPieces.Tile - 1f)
                        {
                            continue;
                        }

                        Spawn(template, decor.Transform, new Vector3(x, 0, z), left ? 90f : -90f);
                    }

                    break;
                case DecorPlacement.Backdrop:
                    // Scenery is left out on the side the exit leads to, where the next room will
                    // stand. A room with no exit gets all three; the entry side gets none.
                    if (!hasExit || exit != RoomExit.Ahead)
                    {
                        Spawn(template, decor.Transform, new Vector3(0, 0, length + 10f), 180f);
                    }

                    if (exit != RoomExit.Left)
                    {
                        Spawn(template, decor.Transform, new Vector3(-width * 0.5f - 9f, 0, length * 0.5f), 90f);
                    }

                    if (exit != RoomExit.Right)
                    {
                        Spawn(template, decor.Transform, new Vector3(width * 0.5f + 9f, 0, length * 0.5f), -90f);
                    }

                    break;
            }
        }
    }

    private static void Spawn(SceneObject template, Transform parent, Vector3 local, float yaw)
    {
        var o = SceneObject.Instantiate(template, parent);
        o.Transform.SetLocalPositionAndRotation(local, MathEx.AngleAxis(yaw, Vector3.UnitY));
    }

    /// <summary>The start cabin with sliding doors on its front (+z) and the player's spawn point inside.</summary>
    public static ElevatorRoom BuildElevator(StageTheme theme, Vector3 position, Transform? parent = null)
    {
        var look = Palettes.Get(theme);
        var root = new SceneObject("Elevator");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // The origin is the floor at the door line: the cabin reaches back to z = -2.6 and the
        // doors open toward +z.
        root.Transform.Position = position;
        var cabin = new MeshBuilder();
        var metal = Color.Hex("#8C96A0");
        var dark = Color.Hex("#3A4048");
        // Inner sizes: the walls, floor and roof are 0.2 thick and lie outside them, so the
        // floor's top is at y = 0.
        const float w = 2.6f, d = 2.6f, h = 2.8f;
        cabin.Paint(dark).Box(new Vector3(0, -0.1f, -d * 0.5f), new Vector3(w + 0.4f, 0.2f, d + 0.2f));
        cabin.Paint(metal).Box(new Vector3(-w * 0.5f - 0.1f, h * 0.5f, -d * 0.5f), new Vector3(0.2f, h, d));
        cabin.Paint(metal).Box(new Vector3(w * 0.5f + 0.1f, h * 0.5f, -d * 0.5f), new Vector3(0.2f, h, d));
        cabin.Paint(metal).Box(new Vector3(0, h * 0.5f, -d - 0.1f), new Vector3(w + 0.4f, h, 0.2f));
        cabin.Paint(dark).Box(new Vector3(0, h + 0.1f, -d * 0.5f), new Vector3(w + 0.4f, 0.2f, d + 0.2f));
        cabin.Paint(dark).Box(new Vector3(0, 1.1f, -d - 0.0f + 0.01f), new Vector3(w, 0.06f, 0.02f));
        // Door frame in the stage accent, and a light strip overhead.
        cabin.Paint(look.Accent).Box(new Vector3(-0.85f, h * 0.5f, 0.05f), new Vector3(0.2f, h, 0.3f));
        cabin.Paint(look.Accent).Box(new Vector3(0.85f, h * 0.5f, 0.05f), new Vector3(0.2f, h, 0.3f));
        // The lintel spans y 2.4 to 2.8 and the posts start at x = ±0.75, leaving an opening 1.5
        // wide and 2.4 high that the two door panels fill.
        cabin.Paint(look.Accent).Box(new Vector3(0, h - 0.2f, 0.05f), new Vector3(1.9f, 0.4f, 0.3f));
        cabin.Paint(metal).Box(new Vector3(-1.1f, h * 0.5f, 0.05f), new Vector3(0.3f, h, 0.25f));
        cabin.Paint(metal).Box(new Vector3(1.1f, h * 0.5f, 0.05f), new Vector3(0.3f, h, 0.25f));
        // Boxes from here on go to submesh 1, which takes the second entry of Materials, the
        // glowing one.
        cabin.SubMesh = 1;
        cabin.Paint(Color.Hex("#FFF6DA")).Box(new Vector3(0, h - 0.01f, -d * 0.5f), new Vector3(1.6f, 0.02f, 0.3f));
        cabin.Paint(Color.Hex("#7CFFCB")).Box(new Vector3(1.18f, 1.3f, 0.18f), new Vector3(0.08f, 0.08f, 0.02f));
        cabin.SubMesh = 0;
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = cabin.ToMesh("Elevator cabin");
        r.Materials = [KitMaterials.Surface, KitMaterials.Glow(Color.White)];

        var doors = root.CreateChild("Doors", new Vector3(0, 0, 0.05f));
        // Each panel is 0.74 wide, so centres at ±0.37 make them meet at x = 0 when shut.
        var left = Panel(doors.Transform, "Left", new Vector3(-0.37f, 0, 0), metal, dark);
        var right = Panel(doors.Transform, "Right", new Vector3(0.37f, 0, 0), metal, dark);
        var sliding = doors.AddComponent<SlidingDoor>();
        sliding.Setup(left, right, 0.72f);

        var e = root.AddComponent<ElevatorRoom>();
        e.Doors = sliding;
        e.PlayerSpawn = root.CreateChild("PlayerSpawn", new Vector3(0, 0, -d * 0.5f)).Transform;
        // Flush with the front face of the door frame, whose 0.3 depth is centred on z = 0.05.
        e.Exit = root.CreateChild("Exit", new Vector3(0, 0, 0.2f)).Transform;
        return e;
    }

    private static Transform Panel(Transform parent, string name, Vector3 at, Color metal, Color dark)
    {
        var mb = new MeshBuilder();
        mb.Paint(metal).Box(new Vector3(0, 1.2f, 0), new Vector3(0.74f, 2.4f, 0.06f));
        // The strip goes on the edge nearest the other panel: the left one, at -0.37, has it at
        // +0.35, so the two strips lie 2 cm either side of the seam.
        mb.Paint(dark).Box(new Vector3(at.X < 0 ? 0.35f : -0.35f, 1.2f, 0.035f), new Vector3(0.03f, 2.4f, 0.01f));
        var o = parent.GameObject.CreateChild(name, at);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("Elevator door " + name);
        r.Materials = [KitMaterials.Surface];
        return o.Transform;
    }

    /// <summary>The finish platform: a glowing ring in the stage accent with sparkles rising from it.</summary>
    public static FinishArea BuildFinish(StageTheme theme, Vector3 position, Transform? parent = null)
    {
        var look = Palettes.Get(theme);
        var root = new SceneObject("Finish");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        root.Transform.Position = position;
        var mb = new MeshBuilder();
        mb.Paint(Color.Lerp(look.Floor, Color.White, 0.25f)).Cylinder(new Vector3(0, -0.05f, 0), new Vector3(0, 0.06f, 0), 1.6f, 1.5f, 20, smooth: false);
        mb.SubMesh = 1;
        for (var i = 0; i < 20; i++)
        {
            // Each of the 20 steps covers 18 degrees, like the sides of the disc below, and the
            // last one ends at a full turn to close the ring.
            float a0 = i * MathF.Tau / 20f, a1 = (i + 1) * MathF.Tau / 20f;
            // The ring lies at y = 0.065, 5 mm above the disc's top, so the two surfaces do not
            // flicker against each other.
            mb.Paint(look.Accent).Quad(new Vector3(MathF.Cos(a0) * 1.25f, 0.065f, MathF.Sin(a0) * 1.25f), new Vector3(MathF.Cos(a1) * 1.25f, 0.065f, MathF.Sin(a1) * 1.25f),
                new Vector3(MathF.Cos(a1) * 1.4f, 0.065f, MathF.Sin(a1) * 1.4f), new Vector3(MathF.Cos(a0) * 1.4f, 0.065f, MathF.Sin(a0) * 1.4f), Vector3.UnitY);
        }

        mb.SubMesh = 0;
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("Finish platform");
        r.Materials = [KitMaterials.Surface, KitMaterials.Glow(Color.White)];
        var finish = root.AddComponent<FinishArea>();
        // 3 m matches the diameter of the disc's top; the height replaces the component's default
        // of 2.
        finish.Size = new Vector3(3f, 2.5f, 3f);
        var fxObject = root.CreateChild("Sparkles", new Vector3(0, 0.1f, 0));
        // Turns local +z to point up, so the cone throws its particles upward.
        fxObject.Transform.LocalRotation = MathEx.AngleAxis(-90f, Vector3.UnitX);
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Material = KitMaterials.Additive(Color.White);
        fx.Looping = true;
        fx.RateOverTime = 24f;
        fx.Shape = ParticleShape.Cone;
        fx.ShapeRadius = 1.3f;
        fx.ShapeAngle = 4f;
        fx.StartSpeed = new FloatRange(0.6f, 1.4f);
        fx.StartLifetime = new FloatRange(1.2f, 2f);
        fx.StartSize = new FloatRange(0.04f, 0.09f);
        fx.StartColor = look.Accent;
        fx.StartColorAlt = Color.Lerp(look.Accent, Color.White, 0.6f);
        fx.SizeOverLifetimeEnd = 0.1f;
        // 24 a second living at most 2 s makes about 48 at once, so the cap leaves room; raise it
        // along with the rate or lifetime.
        fx.MaxParticles = 64;
        finish.Sparkles = fx;
        return finish;
    }
}
