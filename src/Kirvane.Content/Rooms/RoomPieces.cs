/*
 * Builds the snapping pieces of a room for each theme: a painted mesh with matching box colliders,
 * held in a cache. Get looks the pair of theme and piece up, and on a miss Build takes the theme's
 * palette, lets one shape method fill a fresh MeshBuilder, turns that into a mesh and adds the
 * colliders. Mesh and colliders are sized separately from the same constants and WallHeight, so a
 * change to one side needs the same change on the other. Sub-mesh 0 is the plain surface and
 * sub-mesh 1 the glow; a shape method that switches to 1 goes back to 0 before it paints anything
 * plain.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Rooms;

/// <summary>
/// The room pieces of each stage theme as templates, built on first use. Pieces sit on a 2 m grid: a floor tile
/// spans [-1, 1] in x and z with its top at y = 0; a wall segment spans [-1, 1] in x along its own +x, stands on
/// y = 0 and faces the room along its own +z.
/// </summary>
public static class RoomPieces
{
    /// <summary>
    /// RoomLayout multiplies tile counts by this, but the shapes below also use literal half tiles
    /// (-1, 0.94, 0.96), so a new value needs those changed as well.
    /// </summary>
    public const float Tile = 2f;
    /// <summary>
    /// Wall pieces are centred on z = 0, so they reach 0.125 m to either side. RoomLayout.Next
    /// steps two thicknesses (0.5 m) outward from an exit, which leaves room for both rooms' walls.
    /// </summary>
    public const float WallThickness = 0.25f;
    /// <summary>
    /// Leaves (2 - 1.4) / 2 = 0.3 m of wall on either side of the opening.
    /// </summary>
    public const float DoorWidth = 1.4f;
    /// <summary>
    /// The roof's 1.1 m walls are lower than this, so code that builds above the door has to
    /// compare it with WallHeight first.
    /// </summary>
    public const float DoorHeight = 2.3f;

    /// <summary>
    /// The key needs both parts, since the same piece differs in colour, height and ornament from
    /// theme to theme.
    /// </summary>
    private static readonly BuildCache<(StageTheme Theme, RoomPiece Piece), SceneObject> Cache = new();

    /// <summary>Height of the theme's walls (low parapets on the roofs, hedges in the garden, full walls indoors).</summary>
    public static float WallHeight(StageTheme t) => t switch
    {
        StageTheme.Rose => 2.4f,
        StageTheme.Roof => 1.1f,
        StageTheme.Sand => 2.8f,
        StageTheme.SciFi => 3.4f,
        StageTheme.CyberCity => 3.6f,
        StageTheme.Castle => 3.6f,
        _ => 3.2f,
    };

    /// <summary>
    /// The builder reads theme and piece from the key it is handed, so the static lambda captures
    /// nothing and a cache hit allocates no closure.
    /// </summary>
    public static SceneObject Get(StageTheme theme, RoomPiece piece) => Cache.Get((theme, piece), static k => Build(k.Theme, k.Piece));

    /// <summary>
    /// The shape must be complete before ToMesh is called. A piece with no case here or in
    /// AddColliders would come out as an empty mesh without colliders, not as an error.
    /// </summary>
    private static SceneObject Build(StageTheme theme, RoomPiece piece)
    {
        var look = Palettes.Get(theme);
        var mb = new MeshBuilder();
        switch (piece)
        {
            case RoomPiece.FloorA:
            case RoomPiece.FloorB:
                // Both floors share one shape; the flag picks the darker variant with its details
                // moved or added.
                Floor(mb, theme, look, piece == RoomPiece.FloorB);
                break;
            case RoomPiece.Wall:
                Wall(mb, theme, look, 0f, Tile);
                break;
            case RoomPiece.Doorway:
                Doorway(mb, theme, look);
                break;
            case RoomPiece.Ceiling:
                Ceiling(mb, theme, look);
                break;
            case RoomPiece.Post:
                Post(mb, theme, look);
                break;
            case RoomPiece.DoorLeaf:
                Leaf(mb, theme, look);
                break;
        }

        var root = SceneObject.CreateTemplate(theme + " " + piece);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh(theme + " " + piece);
        // The order matters: the position in this list answers to the MeshBuilder's SubMesh
        // number, 0 for surface and 1 for glow.
        r.Materials = [KitMaterials.Surface, KitMaterials.Glow(Color.White)];
        r.CastShadows = piece is not (RoomPiece.FloorA or RoomPiece.FloorB or RoomPiece.Ceiling);
        AddColliders(root, theme, piece);
        return root;
    }

    // Plain boxes: floors are what the navigation mesh walks on, walls and posts what it routes round.
    private static void AddColliders(SceneObject root, StageTheme t, RoomPiece piece)
    {
        // The same height the shape methods use, so colliders end where the plain wall does.
        var h = WallHeight(t);
        switch (piece)
        {
            case RoomPiece.FloorA:
            case RoomPiece.FloorB:
                // 0.2 m thick and centred at -0.1, which puts the top at y = 0. Seams, ridges and
                // borders rise above it in the mesh only.
                Box(root, new Vector3(0, -0.1f, 0), new Vector3(Tile, 0.2f, Tile));
                break;
            case RoomPiece.Wall:
                // Covers the plain wall box; merlons, hedge tufts and trims stay outside the
                // collider.
                Box(root, new Vector3(0, h * 0.5f, 0), new Vector3(Tile, h, WallThickness));
                break;
            case RoomPiece.Doorway:
            {
                var side = (Tile - DoorWidth) * 0.5f;
                // With side = 0.3 the centre is -0.85 and the box runs from -1 to -0.7; the next
                // one mirrors it.
                Box(root, new Vector3(-1f + side * 0.5f, h * 0.5f, 0), new Vector3(side, h, WallThickness));
                Box(root, new Vector3(1f - side * 0.5f, h * 0.5f, 0), new Vector3(side, h, WallThickness));
                // Doorway makes the same test, so mesh and collider agree on whether there is wall
                // above the door. The rose theme passes (2.4 > 2.35) and gets a 0.1 m strip; for
                // the roof the height would come out negative (1.1 - 2.3).
                if (h > DoorHeight + 0.05f)
                {
                    // Centred midway between door top and wall top: for 3.6 m walls that is y =
                    // 2.95 with a height of 1.3.
                    Box(root, new Vector3(0, (DoorHeight + h) * 0.5f, 0), new Vector3(DoorWidth, h - DoorHeight, WallThickness));
                }

                // The threshold: floor under the doorway, so the walk carries on into the next room.
                Box(root, new Vector3(0, -0.1f, 0), new Vector3(DoorWidth + 0.3f, 0.2f, WallThickness + 0.04f));
                break;
            }

            case RoomPiece.Ceiling:
                // The underside lies exactly at wall height, as in the Ceiling mesh.
                Box(root, new Vector3(0, h + 0.1f, 0), new Vector3(Tile, 0.2f, Tile));
                break;
            case RoomPiece.Post:
                // Runs from 0 to h + 0.1, so a post ends 10 cm above the walls it joins.
                Box(root, new Vector3(0, h * 0.5f + 0.05f, 0), new Vector3(0.4f, h + 0.1f, 0.4f));
                break;
            case RoomPiece.DoorLeaf:
                // The leaf starts at its hinge, x = 0, and reaches 1.38 of the 1.4 m opening.
                // Vertically it runs from 0.01 to 2.29, clear of floor and lintel.
                Box(root, new Vector3((DoorWidth - 0.02f) * 0.5f, DoorHeight * 0.5f, 0), new Vector3(DoorWidth - 0.02f, DoorHeight - 0.02f, 0.07f));
                break;
        }
    }

    /// <summary>
    /// Adds a new collider on each call, so one object can carry several: a doorway with wall above
    /// it has four.
    /// </summary>
    private static void Box(SceneObject o, Vector3 center, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
    }

    /// <summary>
    /// Scales the colour and leaves alpha alone. The clamp matters for factors above 1: a channel
    /// of 0.8 at 1.5 would give 1.2 and is held at 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    /// <summary>
    /// Lays a slab of the same size as the collider, then the theme's details a few millimetres
    /// higher so they don't share a plane with its top. A theme without a case keeps the bare slab.
    /// </summary>
    private static void Floor(MeshBuilder mb, StageTheme t, StageLook look, bool alt)
    {
        var baseColor = alt ? Shade(look.Floor, 0.92f) : look.Floor;
        // Taken from the palette's floor and not from baseColor, so seams have the same shade on
        // both variants.
        var seam = Shade(look.Floor, 0.7f);
        mb.Paint(baseColor).Box(new Vector3(0, -0.1f, 0), new Vector3(Tile, 0.2f, Tile));
        switch (t)
        {
            case StageTheme.Dojo:
                // Tatami: dark cloth borders along two edges.
                mb.Paint(Color.Hex("#3A2E22")).Box(new Vector3(0, 0.003f, -0.94f), new Vector3(Tile, 0.01f, 0.1f));
                mb.Paint(Color.Hex("#3A2E22")).Box(new Vector3(0, 0.003f, 0.94f), new Vector3(Tile, 0.01f, 0.1f));
                break;
            case StageTheme.Castle:
            case StageTheme.Rose:
                // Flagstones: a cross of grout lines.
                mb.Paint(seam).Box(new Vector3(0, 0.002f, 0), new Vector3(Tile, 0.006f, 0.05f));
                // The joint sits 0.3 m left or right of the middle depending on the variant, so
                // mixing the two staggers the stonework.
                mb.Paint(seam).Box(new Vector3(alt ? 0.3f : -0.3f, 0.002f, 0), new Vector3(0.05f, 0.006f, Tile));
                break;
            case StageTheme.SciFi:
                // Seams run along the +z and +x edges only; the neighbours laid the same way round
                // supply the other two, which avoids double lines.
                mb.Paint(seam).Box(new Vector3(0, 0.002f, 0.96f), new Vector3(Tile, 0.006f, 0.06f));
                mb.Paint(seam).Box(new Vector3(0.96f, 0.002f, 0), new Vector3(0.06f, 0.006f, Tile));
                if (alt)
                {
                    // Only the alternate tile has the light strip. Sub-mesh 1 sends it to the glow
                    // material, and the reset keeps later shapes off it.
                    mb.SubMesh = 1;
                    mb.Paint(look.Accent).Box(new Vector3(0, 0.004f, 0), new Vector3(0.9f, 0.008f, 0.05f));
                    mb.SubMesh = 0;
                }

                break;
            case StageTheme.CyberCity:
                // Wet asphalt: a lighter puddle sheen and a painted line.
                mb.Paint(Shade(look.Floor, 1.5f)).Box(new Vector3(alt ? 0.4f : -0.3f, 0.002f, alt ? -0.3f : 0.4f), new Vector3(0.7f, 0.004f, 0.5f));
                if (alt)
                {
                    mb.SubMesh = 1;
                    mb.Paint(look.Accent2).Box(new Vector3(0.9f, 0.004f, 0), new Vector3(0.05f, 0.008f, 1.2f));
                    mb.SubMesh = 0;
                }

                break;
            case StageTheme.Roof:
                // Roof tiles: ridges across the tile.
                for (var i = 0; i < 4; i++)
                {
                    // Ridges at z = -0.75, -0.25, 0.25 and 0.75. The half-metre step carries on
                    // across the border, as the next tile's first ridge is at 1.25.
                    mb.Paint(seam).Box(new Vector3(0, 0.015f, -0.75f + i * 0.5f), new Vector3(Tile, 0.03f, 0.06f));
                }

                break;
            case StageTheme.Sand:
                // Mostly buried: centred at -0.02 with a half height of 0.06, the mound shows only
                // 4 cm.
                mb.Paint(Shade(look.Floor, 1.06f)).Ellipsoid(new Vector3(alt ? 0.4f : -0.5f, -0.02f, 0.2f), new Vector3(0.6f, 0.06f, 0.4f), 8, 3);
                break;
        }
    }

    // A wall segment between x0 and x1 of the wall's own axis (a full segment is -1 … 1).
    private static void Wall(MeshBuilder mb, StageTheme t, StageLook look, float from, float width, float bottom = 0f, float? topOverride = null)
    {
        var h = topOverride ?? WallHeight(t);
        // from counts from the segment's left end at x = -1. The strip above a door has from 0.3
        // and width 1.4, so x0 = -0.7 and cx = 0.
        var x0 = -1f + from;
        var cx = x0 + width * 0.5f;
        var hh = h - bottom;
        var wall = look.Walls;
        var trim = Shade(look.Walls, 0.72f);
        mb.Paint(wall).Box(new Vector3(cx, bottom + hh * 0.5f, 0), new Vector3(width, hh, WallThickness));
        switch (t)
        {
            case StageTheme.Dojo:
                // Paper screens in dark wooden frames.
                var frame = Color.Hex("#4A3526");
                // Trims are centred just beyond the +z face and sink a few millimetres into it, so
                // they show on the room side only. Segments above a door get a thinner rail at
                // their lower edge in place of the 0.3 m skirting.
                mb.Paint(frame).Box(new Vector3(cx, bottom > 0 ? bottom + 0.05f : 0.15f, WallThickness * 0.5f + 0.01f), new Vector3(width, bottom > 0 ? 0.1f : 0.3f, 0.03f));
                mb.Paint(frame).Box(new Vector3(cx, h - 0.1f, WallThickness * 0.5f + 0.01f), new Vector3(width, 0.2f, 0.04f));
                // The rail at 2.1 m and the uprights lie below door height, so on the piece above
                // a door they would cross the opening.
                if (bottom == 0f)
                {
                    mb.Paint(frame).Box(new Vector3(cx, 2.1f, WallThickness * 0.5f + 0.01f), new Vector3(width, 0.06f, 0.03f));
                    for (var i = 1; i < 4; i++)
                    {
                        // Three uprights at the quarter points, x = -0.5, 0 and 0.5 on a full
                        // wall, from the skirting's top at 0.3 up to the rail at 2.1.
                        mb.Paint(frame).Box(new Vector3(x0 + width * i / 4f, 1.2f, WallThickness * 0.5f + 0.01f), new Vector3(0.04f, 1.8f, 0.03f));
                    }
                }

                break;
            case StageTheme.Rose:
                // Clipped hedge: rounded tufts along the top.
                mb.Paint(Shade(wall, 1.1f)).Ellipsoid(new Vector3(cx, h, 0), new Vector3(width * 0.5f, 0.18f, WallThickness * 0.75f), 8, 4);
                break;
            case StageTheme.Roof:
                mb.Paint(look.Floor).Box(new Vector3(cx, h + 0.05f, 0), new Vector3(width, 0.1f, WallThickness + 0.12f));
                break;
            case StageTheme.Sand:
                mb.Paint(trim).Box(new Vector3(cx, h - 0.25f, WallThickness * 0.5f + 0.01f), new Vector3(width, 0.08f, 0.04f));
                mb.Paint(look.Accent).Box(new Vector3(cx, h - 0.12f, WallThickness * 0.5f + 0.01f), new Vector3(width, 0.1f, 0.03f));
                break;
            case StageTheme.SciFi:
                mb.Paint(trim).Box(new Vector3(cx, 0.2f + bottom, WallThickness * 0.5f + 0.02f), new Vector3(width, 0.4f, 0.05f));
                mb.SubMesh = 1;
                // The light line is at 2.6 m. Above a door bottom + 0.3 is 2.6 too, so the line
                // runs unbroken over the doorway.
                mb.Paint(look.Accent).Box(new Vector3(cx, Math.Max(bottom + 0.3f, 2.6f), WallThickness * 0.5f + 0.02f), new Vector3(width, 0.05f, 0.03f));
                mb.SubMesh = 0;
                break;
            case StageTheme.CyberCity:
                mb.SubMesh = 1;
                // Only the right-hand side of a doorway starts beyond 0.5 (at 1.7), so it alone
                // takes the second accent; full walls and the piece above the door take the first.
                mb.Paint((from > 0.5f) ? look.Accent2 : look.Accent).Box(new Vector3(cx, Math.Max(bottom + 0.3f, 3.0f), WallThickness * 0.5f + 0.02f), new Vector3(width, 0.06f, 0.03f));
                mb.SubMesh = 0;
                mb.Paint(trim).Box(new Vector3(cx, 0.15f + bottom, WallThickness * 0.5f + 0.02f), new Vector3(width, 0.3f, 0.04f));
                break;
            case StageTheme.Castle:
                // Crenellations: merlons on the top edge.
                for (var i = 0; i < 2 && width >= 0.9f; i++)
                {
                    // On a full wall the merlons are 0.6 m wide at x = -0.5 and 0.5. The 0.4 m gap
                    // between them repeats where two segments meet (0.2 + 0.2). The width test
                    // keeps the 0.3 m door sides plain.
                    mb.Paint(wall).Box(new Vector3(x0 + width * (0.25f + 0.5f * i), h + 0.2f, 0), new Vector3(width * 0.3f, 0.4f, WallThickness));
                }

                mb.Paint(trim).Box(new Vector3(cx, 0.2f + bottom, WallThickness * 0.5f + 0.02f), new Vector3(width, 0.4f, 0.05f));
                break;
        }
    }

    /// <summary>
    /// Composes the opening from up to three Wall segments, so each theme's ornaments carry on
    /// around it, then adds frame, threshold and, in two themes, a light strip.
    /// </summary>
    private static void Doorway(MeshBuilder mb, StageTheme t, StageLook look)
    {
        var side = (Tile - DoorWidth) * 0.5f;
        var h = WallHeight(t);
        Wall(mb, t, look, 0f, side);
        Wall(mb, t, look, Tile - side, side);
        if (h > DoorHeight + 0.05f)
        {
            Wall(mb, t, look, side, DoorWidth, DoorHeight);
        }

        // Frame in the accent colour so doorways read from across the room.
        var frame = t is StageTheme.SciFi or StageTheme.CyberCity ? Shade(look.Walls, 0.6f) : look.Accent;
        // Frame and threshold stand proud on the room side only and are flush behind: two doorways back to back
        // (an exit and the next entry) then meet face to face instead of overlapping and flickering.
        var top = Math.Min(DoorHeight, h);
        const float proud = 0.04f;
        var depth = WallThickness + proud;
        // Moves the box forward by half the extra depth: it spans z = -0.125 to 0.165, so the back
        // stays level with the wall.
        var zc = proud * 0.5f;
        // The jambs and the lintel reach 1 cm into the opening so their inner faces never lie on the wall's cut ends.
        mb.Paint(frame).Box(new Vector3(-DoorWidth * 0.5f - 0.05f, top * 0.5f, zc), new Vector3(0.12f, top, depth));
        mb.Paint(frame).Box(new Vector3(DoorWidth * 0.5f + 0.05f, top * 0.5f, zc), new Vector3(0.12f, top, depth));
        if (h > DoorHeight + 0.05f)
        {
            // 1.62 m wide, which ends level with the outer edges of the jambs at x = ±0.81.
            mb.Paint(frame).Box(new Vector3(0, DoorHeight + 0.05f, zc), new Vector3(DoorWidth + 0.22f, 0.12f, depth));
        }

        // The top is at 0.005, just above the floor tiles, while the threshold collider stays
        // level with them at 0. Front and back follow the same rule as the frame, with half the
        // projection.
        mb.Paint(Shade(look.Floor, 0.8f)).Box(new Vector3(0, -0.1f + 0.005f, zc * 0.5f), new Vector3(DoorWidth + 0.3f, 0.2f, WallThickness + proud * 0.5f));
        if (t is StageTheme.SciFi or StageTheme.CyberCity)
        {
            mb.SubMesh = 1;
            mb.Paint(t == StageTheme.SciFi ? look.Accent : look.Accent2).Box(new Vector3(0, Math.Min(DoorHeight + 0.14f, h - 0.05f), WallThickness * 0.5f + 0.05f), new Vector3(DoorWidth, 0.04f, 0.02f));
            mb.SubMesh = 0;
        }
    }

    private static void Ceiling(MeshBuilder mb, StageTheme t, StageLook look)
    {
        var h = WallHeight(t);
        mb.Paint(Shade(look.Walls, 0.85f)).Box(new Vector3(0, h + 0.1f, 0), new Vector3(Tile, 0.2f, Tile));
        if (t == StageTheme.Dojo)
        {
            // The beam crosses the whole tile along x, so it continues from one ceiling tile to
            // the next.
            mb.Paint(Color.Hex("#4A3526")).Box(new Vector3(0, h - 0.06f, 0), new Vector3(Tile, 0.12f, 0.14f));
        }
        else if (t == StageTheme.SciFi)
        {
            mb.SubMesh = 1;
            mb.Paint(Color.Lerp(look.Accent, Color.White, 0.6f)).Box(new Vector3(0, h - 0.01f, 0), new Vector3(1.2f, 0.02f, 0.25f));
            mb.SubMesh = 0;
        }
    }

    private static void Post(MeshBuilder mb, StageTheme t, StageLook look)
    {
        var h = WallHeight(t);
        var c = t switch
        {
            StageTheme.Dojo => look.Accent,
            StageTheme.Rose => Shade(look.Walls, 0.8f),
            StageTheme.Castle => Shade(look.Walls, 0.85f),
            _ => Shade(look.Walls, 0.75f),
        };
        // Same box as the post's collider; change both together.
        mb.Paint(c).Box(new Vector3(0, h * 0.5f + 0.05f, 0), new Vector3(0.4f, h + 0.1f, 0.4f));
        if (t == StageTheme.Roof)
        {
            mb.Paint(look.Accent).Sphere(new Vector3(0, h + 0.3f, 0), 0.16f, 8, 5);
        }
    }

    private static void Leaf(MeshBuilder mb, StageTheme t, StageLook look)
    {
        // Hinge at x = 0; the leaf spans +x.
        var wood = t switch
        {
            StageTheme.Dojo => Color.Hex("#F4EDE0"),
            StageTheme.SciFi => Color.Hex("#7A8C9A"),
            StageTheme.CyberCity => Color.Hex("#3A2E55"),
            _ => Color.Hex("#7A5230"),
        };
        // Must match the leaf's collider, or the door would block where it isn't seen.
        var w = DoorWidth - 0.02f;
        mb.Paint(wood).Box(new Vector3(w * 0.5f, DoorHeight * 0.5f, 0), new Vector3(w, DoorHeight - 0.02f, 0.07f));
        // 2 cm thicker than the leaf, so the band shows on both faces.
        mb.Paint(look.Accent).Box(new Vector3(w * 0.5f, DoorHeight * 0.5f, 0), new Vector3(w * 0.9f, 0.08f, 0.09f));
        // Near the free edge, 85% of the way from the hinge. The second handle is its mirror image
        // on the back, since a door is seen from both rooms.
        mb.Paint(Color.Hex("#2A2522")).Box(new Vector3(w * 0.85f, 1.05f, 0.06f), new Vector3(0.05f, 0.16f, 0.05f));
        mb.Paint(Color.Hex("#2A2522")).Box(new Vector3(w * 0.85f, 1.05f, -0.06f), new Vector3(0.05f, 0.16f, 0.05f));
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache() => Cache.Clear();
}
