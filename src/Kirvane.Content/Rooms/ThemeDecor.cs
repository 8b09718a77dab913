/*
 * Models the decoration of each theme and pairs every item with the kind of place it belongs. For
 * asks the cache, which runs Build once per theme; Build picks the theme's list, and Item runs a
 * shape method on a fresh MeshBuilder and wraps the mesh in a template. Shape methods work in
 * metres in the item's own space and draw glowing parts through Glow. The MeshBuilder carries
 * SubMesh and Transform from one call to the next, so a shape that changes either must put it
 * back. No colliders are added here.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Rooms;

/// <summary>
/// Decoration sets of the stage themes: a few strong shapes per theme, built once as templates. Each item stands on
/// y = 0 and faces +z (into the room when placed against a wall).
/// </summary>
public static class ThemeDecor
{
    /// <summary>
    /// Keyed by theme alone, so the first request for a theme builds its whole set.
    /// </summary>
    private static readonly BuildCache<StageTheme, (SceneObject Template, DecorPlacement Placement)[]> Cache = new();

    /// <summary>
    /// Callers get a read-only view, but the templates in it are shared objects, so changing one
    /// changes it for later users too.
    /// </summary>
    public static IReadOnlyList<(SceneObject Template, DecorPlacement Placement)> For(StageTheme theme) => Cache.Get(theme, Build);

    /// <summary>
    /// Castle has no arm of its own and is served by the last one, as is any theme not named.
    /// WallHigh items are modelled at their hanging height already, for example the scroll between
    /// 1.2 and 2.3 m.
    /// </summary>
    private static (SceneObject, DecorPlacement)[] Build(StageTheme t)
    {
        var look = Palettes.Get(t);
        return t switch
        {
            StageTheme.Dojo =>
            [
                (Item("Paper lantern", mb => Lantern(mb, look.Accent, Color.Hex("#FFE9C2"), 1.9f)), DecorPlacement.Corner),
                (Item("Sword rack", mb => SwordRack(mb)), DecorPlacement.Wall),
                (Item("Hanging scroll", mb => Scroll(mb, look.Accent)), DecorPlacement.WallHigh),
                (Item("Bonsai", mb => Bonsai(mb)), DecorPlacement.Corner),
            ],
            StageTheme.Rose =>
            [
                (Item("Rose bush", mb => RoseBush(mb, look.Walls, look.Accent)), DecorPlacement.Wall),
                (Item("Stone lantern", mb => StoneLantern(mb, Color.Hex("#A89C90"), Color.Hex("#FFE2B0"))), DecorPlacement.Corner),
                (Item("Rose arch", mb => Arch(mb, look.Walls, look.Accent)), DecorPlacement.Wall),
                (Item("Garden trees", mb => Trees(mb, look.Walls)), DecorPlacement.Backdrop),
            ],
            StageTheme.Roof =>
            [
                (Item("Chimney", mb => Chimney(mb, look.Walls)), DecorPlacement.Corner),
                (Item("Lantern string", mb => LanternString(mb, look.Accent)), DecorPlacement.WallHigh),
                (Item("Water tank", mb => Tank(mb, Color.Hex("#5E4A44"))), DecorPlacement.Wall),
                (Item("Rooftops", mb => Skyline(mb, Color.Hex("#4A3540"), look.Accent, 6f, 0.2f)), DecorPlacement.Backdrop),
            ],
            StageTheme.Sand =>
            [
                (Item("Cactus", mb => Cactus(mb)), DecorPlacement.Corner),
                (Item("Urn", mb => Urn(mb, Color.Hex("#B5653A"), look.Accent)), DecorPlacement.Wall),
                (Item("Awning", mb => Awning(mb, look.Accent, Color.Hex("#F2E6CF"))), DecorPlacement.WallHigh),
                (Item("Dunes", mb => Dunes(mb, look.Floor)), DecorPlacement.Backdrop),
            ],
            StageTheme.SciFi =>
            [
                (Item("Console", mb => Console(mb, look.Walls, look.Accent)), DecorPlacement.Wall),
                (Item("Pipes", mb => Pipes(mb, Color.Hex("#6C7F8E"), look.Accent2)), DecorPlacement.WallHigh),
                (Item("Cargo", mb => Cargo(mb, look.Walls, look.Accent2)), DecorPlacement.Corner),
            ],
            StageTheme.CyberCity =>
            [
                (Item("Neon sign", mb => NeonSign(mb, look.Accent, look.Accent2)), DecorPlacement.WallHigh),
                (Item("Vending machine", mb => Vending(mb, look.Walls, look.Accent2)), DecorPlacement.Wall),
                (Item("Street light", mb => StreetLight(mb, look.Accent)), DecorPlacement.Corner),
                (Item("Towers", mb => Skyline(mb, Color.Hex("#1C1430"), look.Accent2, 18f, 0.5f)), DecorPlacement.Backdrop),
            ],
            _ =>
            [
                (Item("Banner", mb => Banner(mb, look.Accent, look.Accent2)), DecorPlacement.WallHigh),
                (Item("Torch", mb => Torch(mb, Color.Hex("#FF9A3C"))), DecorPlacement.WallHigh),
                (Item("Armour stand", mb => ArmourStand(mb, Color.Hex("#9AA3AD"), look.Accent)), DecorPlacement.Wall),
                (Item("Towers", mb => CastleTowers(mb, look.Walls, look.Accent)), DecorPlacement.Backdrop),
            ],
        };
    }

    /// <summary>
    /// The shape runs at once, inside this call, so the lambdas in Build may capture the palette
    /// freely. A builder per item keeps paint, sub-mesh and transform from leaking between items.
    /// </summary>
    private static SceneObject Item(string name, Action<MeshBuilder> shape)
    {
        var mb = new MeshBuilder();
        shape(mb);
        var root = SceneObject.CreateTemplate(name);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh(name);
        // Slot 0 takes what is drawn normally and slot 1 what is drawn inside Glow, so the order
        // must stay.
        r.Materials = [KitMaterials.Surface, KitMaterials.Glow(Color.White)];
        return root;
    }

    /// <summary>
    /// Ends at sub-mesh 0 whatever was set before, so calls can't be nested: after an inner call
    /// the rest of the outer action would land on the plain surface.
    /// </summary>
    private static void Glow(MeshBuilder mb, Action a)
    {
        mb.SubMesh = 1;
        a();
        mb.SubMesh = 0;
    }

    /// <summary>
    /// Parts are placed down from height. At 1.9 the pole ends at 1.5, the light spans 1.48 to 1.92
    /// and the two frame discs cover its ends.
    /// </summary>
    private static void Lantern(MeshBuilder mb, Color frame, Color light, float height)
    {
        mb.Paint(Color.Hex("#3A2A20")).Cylinder(new Vector3(0, 0, 0), new Vector3(0, height - 0.4f, 0), 0.03f, 0.03f, 6);
        mb.Paint(frame).Cylinder(new Vector3(0, height - 0.42f, 0), new Vector3(0, height - 0.38f, 0), 0.2f, 0.2f, 8);
        Glow(mb, () => mb.Paint(light).Ellipsoid(new Vector3(0, height - 0.2f, 0), new Vector3(0.18f, 0.22f, 0.18f), 10, 6));
        mb.Paint(frame).Cylinder(new Vector3(0, height - 0.02f, 0), new Vector3(0, height + 0.02f, 0), 0.12f, 0.1f, 8);
    }

    private static void SwordRack(MeshBuilder mb)
    {
        var wood = Color.Hex("#4A3526");
        mb.Paint(wood).Box(new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.1f, 0.3f));
        mb.Paint(wood).Box(new Vector3(-0.38f, 0.45f, 0), new Vector3(0.06f, 0.8f, 0.06f));
        mb.Paint(wood).Box(new Vector3(0.38f, 0.45f, 0), new Vector3(0.06f, 0.8f, 0.06f));
        // Three swords at 0.35, 0.55 and 0.75 m, all in front of the uprights.
        for (var i = 0; i < 3; i++)
        {
            var y = 0.35f + i * 0.2f;
            mb.Paint(Color.Hex("#15131A")).Box(new Vector3(0, y, 0.05f), new Vector3(0.95f, 0.035f, 0.03f));
            // Slightly thicker than the sword in height and depth, so the red wraps round it and
            // doesn't share its faces.
            mb.Paint(Color.Hex("#B8322A")).Box(new Vector3(-0.42f, y, 0.05f), new Vector3(0.08f, 0.04f, 0.035f));
        }
    }

    private static void Scroll(MeshBuilder mb, Color accent)
    {
        mb.Paint(Color.Hex("#4A3526")).Cylinder(new Vector3(-0.3f, 2.3f, 0.02f), new Vector3(0.3f, 2.3f, 0.02f), 0.025f, 0.025f, 6);
        // Runs from 1.225 to 2.275, which is just where the two rods begin.
        mb.Paint(Color.Hex("#FBF6EA")).Box(new Vector3(0, 1.75f, 0.02f), new Vector3(0.5f, 1.05f, 0.01f));
        // The paper's front is at z = 0.025, and the ink and the accent square are laid directly
        // on it, 6 mm thick.
        mb.Paint(Color.Hex("#1B1620")).Box(new Vector3(0, 1.9f, 0.028f), new Vector3(0.06f, 0.5f, 0.006f));
        mb.Paint(accent).Box(new Vector3(0.12f, 1.45f, 0.028f), new Vector3(0.08f, 0.08f, 0.006f));
        mb.Paint(Color.Hex("#4A3526")).Cylinder(new Vector3(-0.3f, 1.2f, 0.02f), new Vector3(0.3f, 1.2f, 0.02f), 0.025f, 0.025f, 6);
    }

    private static void Bonsai(MeshBuilder mb)
    {
        mb.Paint(Color.Hex("#2B2521")).Frustum(Vector3.Zero, new Vector3(0, 0.25f, 0), new Vector2(0.22f, 0.16f), new Vector2(0.26f, 0.2f), 8, smooth: false);
        // Leans towards +x from the pot's rim at 0.25 to 0.6, where its tip ends inside the larger
        // crown (0.56 to 0.84).
        mb.Paint(Color.Hex("#5C3A22")).Cylinder(new Vector3(0, 0.25f, 0), new Vector3(0.08f, 0.6f, 0), 0.045f, 0.03f, 6);
        mb.Paint(Color.Hex("#4E7D4A")).Ellipsoid(new Vector3(0.05f, 0.7f, 0), new Vector3(0.3f, 0.14f, 0.24f), 8, 4, smooth: false);
        mb.Paint(Color.Hex("#5E9A56")).Ellipsoid(new Vector3(-0.12f, 0.58f, 0.05f), new Vector3(0.18f, 0.1f, 0.16f), 8, 4, smooth: false);
    }

    private static void RoseBush(MeshBuilder mb, Color leaf, Color rose)
    {
        // Centre height equals the vertical radius, so the bush just touches the ground.
        mb.Paint(leaf).Ellipsoid(new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.45f, 0.4f), 10, 6, smooth: false);
        for (var i = 0; i < 9; i++)
        {
            // 2.4 radians is about 137.5°, the golden angle, so successive roses spread round the
            // bush without lining up.
            var a = i * 2.4f;
            // Heights cycle through 0.35, 0.53 and 0.71. The ring is an ellipse that follows the
            // bush, moved 5 cm to the front.
            var p = new Vector3(MathF.Cos(a) * 0.4f, 0.35f + (i % 3) * 0.18f, MathF.Sin(a) * 0.3f + 0.05f);
            mb.Paint(i % 2 == 0 ? rose : Color.Lerp(rose, Color.White, 0.35f)).Ellipsoid(p, new Vector3(0.08f), 6, 4, smooth: false);
        }
    }

    /// <summary>
    /// A stack in which each part starts where the last ends: base to 0.15, column to 0.8, plate to
    /// 0.9, light to 1.14, roof to 1.38. Changing one height means moving all the parts above it.
    /// </summary>
    private static void StoneLantern(MeshBuilder mb, Color stone, Color light)
    {
        mb.Paint(stone).Frustum(Vector3.Zero, new Vector3(0, 0.15f, 0), new Vector2(0.3f), new Vector2(0.25f), 6, smooth: false);
        mb.Paint(stone).Cylinder(new Vector3(0, 0.15f, 0), new Vector3(0, 0.8f, 0), 0.09f, 0.08f, 6, smooth: false);
        mb.Paint(stone).Box(new Vector3(0, 0.85f, 0), new Vector3(0.4f, 0.1f, 0.4f));
        Glow(mb, () => mb.Paint(light).Box(new Vector3(0, 1.02f, 0), new Vector3(0.24f, 0.24f, 0.24f)));
        mb.Paint(stone).Frustum(new Vector3(0, 1.14f, 0), new Vector3(0, 1.38f, 0), new Vector2(0.34f), new Vector2(0.04f), 6, smooth: false);
    }

    private static void Arch(MeshBuilder mb, Color leaf, Color rose)
    {
        var wood = Color.Hex("#F3EEE6");
        mb.Paint(wood).Box(new Vector3(-0.7f, 1.1f, 0), new Vector3(0.08f, 2.2f, 0.08f));
        mb.Paint(wood).Box(new Vector3(0.7f, 1.1f, 0), new Vector3(0.08f, 2.2f, 0.08f));
        for (var i = 0; i < 6; i++)
        {
            // Half a turn in six steps of 30°, from the right post (angle 0, x = 0.7) over to the
            // left one.
            float a0 = MathF.PI * i / 6f, a1 = MathF.PI * (i + 1) / 6f;
            // The posts end at 2.2 and the curve rises 0.45 above them, so the top is at 2.65.
            // Width and rise differ, which makes it a flattened arc.
            mb.Paint(wood).Cylinder(new Vector3(MathF.Cos(a0) * 0.7f, 2.2f + MathF.Sin(a0) * 0.45f, 0), new Vector3(MathF.Cos(a1) * 0.7f, 2.2f + MathF.Sin(a1) * 0.45f, 0), 0.04f, 0.04f, 5, smooth: false);
            // Placed at the start of each segment, where it hides the joint, and a little forward
            // so it shows from the room.
            mb.Paint(i % 2 == 0 ? rose : leaf).Ellipsoid(new Vector3(MathF.Cos(a0) * 0.7f, 2.2f + MathF.Sin(a0) * 0.45f, 0.04f), new Vector3(0.12f), 6, 4, smooth: false);
        }
    }

    private static void Trees(MeshBuilder mb, Color leaf)
    {
        for (var i = 0; i < 5; i++)
        {
            // Five trees from x = -8 to 8, far wider than a room tile because the set serves as a
            // backdrop.
            var x = -8f + i * 4f;
            var h = 3f + (i % 3) * 0.8f;
            mb.Paint(Color.Hex("#5C3A22")).Cylinder(new Vector3(x, 0, 0), new Vector3(x, h, 0), 0.15f, 0.1f, 6, smooth: false);
            // The crown's centre is 0.6 above the trunk's top and its half height is 1.1, so the
            // trunk ends half a metre inside it.
            mb.Paint(i % 2 == 0 ? leaf : Color.Lerp(leaf, Color.Hex("#E8507A"), 0.55f)).Ellipsoid(new Vector3(x, h + 0.6f, 0), new Vector3(1.4f, 1.1f, 1.2f), 8, 5, smooth: false);
        }
    }

    private static void Chimney(MeshBuilder mb, Color brick)
    {
        mb.Paint(brick).Box(new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        // Starts 1 cm below the top of the brick and overhangs it by 5 cm, so no faces coincide.
        mb.Paint(Color.Hex("#3A2A2A")).Box(new Vector3(0, 1.85f, 0), new Vector3(0.7f, 0.12f, 0.7f));
    }

    private static void LanternString(MeshBuilder mb, Color light)
    {
        // Two metres long, the width of one wall segment, so strings on neighbouring segments meet
        // end to end.
        mb.Paint(Color.Hex("#2A2020")).Cylinder(new Vector3(-1f, 2.2f, 0.1f), new Vector3(1f, 2.2f, 0.1f), 0.01f, 0.01f, 4, smooth: false);
        for (var i = 0; i < 4; i++)
        {
            // Declared inside the loop, so each lambda has its own x; the lanterns hang at -0.75,
            // -0.25, 0.25 and 0.75.
            var x = -0.75f + i * 0.5f;
            Glow(mb, () => mb.Paint(light).Ellipsoid(new Vector3(x, 2.0f, 0.1f), new Vector3(0.1f, 0.14f, 0.1f), 8, 5));
        }
    }

    private static void Tank(MeshBuilder mb, Color c)
    {
        foreach (var x in new[] { -0.4f, 0.4f })
        {
            mb.Paint(Color.Hex("#2A2020")).Box(new Vector3(x, 0.4f, 0), new Vector3(0.08f, 0.8f, 0.08f));
        }

        // Rests on the legs at 0.8; the conical roof starts at 1.9, where the tank ends, and is 5
        // cm wider.
        mb.Paint(c).Cylinder(new Vector3(0, 0.8f, 0), new Vector3(0, 1.9f, 0), 0.55f, 0.55f, 10);
        mb.Paint(Color.Hex("#3A2A2A")).Frustum(new Vector3(0, 1.9f, 0), new Vector3(0, 2.2f, 0), new Vector2(0.6f), new Vector2(0.05f), 10, smooth: false);
    }

    /// <summary>
    /// Draws nine blocks in a row with lit window strips. Variation comes from remainders and not
    /// from a random source, so the same arguments give the same skyline on each build.
    /// </summary>
    private static void Skyline(MeshBuilder mb, Color body, Color windows, float maxHeight, float windowChance)
    {
        for (var i = 0; i < 9; i++)
        {
            var x = -12f + i * 3f;
            // i * 37 % 11 gives 0, 4, 8, 1, 5, 9, 2, 6, 10, so heights jump about between 45% and
            // 100% of the maximum. With 6 m the first block is 2.7 m and the last 6 m.
            var h = maxHeight * (0.45f + 0.55f * ((i * 37 % 11) / 10f));
            var w = 2.2f + (i % 3) * 0.4f;
            // Odd blocks stand 1.5 m further along z. The widest is 3 m, the same as the step, so
            // neighbours don't run into each other.
            mb.Paint(body).Box(new Vector3(x, h * 0.5f, (i % 2) * 1.5f), new Vector3(w, h, 2f));
            var rows = (int)(h / 1.6f);
            // Starts at 1 and stops before rows to keep strips off the ground and the roof edge: a
            // 6 m block has rows = 3 and candidates at 1.6 and 3.2 m.
            for (var r = 1; r < rows; r++)
            {
                // The remainder stands in for a random draw from 0 to 0.9. A chance of 0.2 becomes
                // a limit of 0.32, so remainders 0 to 3 are lit, about four in ten.
                if (((i * 7 + r * 3) % 10) / 10f < windowChance * 1.6f)
                {
                    var y = r * 1.6f;
                    // Blocks are 2 m deep, so an offset of -1.01 lays the 2 cm strip flat on the
                    // -z face, with the same z shift for odd blocks.
                    Glow(mb, () => mb.Paint(windows).Box(new Vector3(x, y, (i % 2) * 1.5f - 1.01f), new Vector3(w * 0.7f, 0.2f, 0.02f)));
                }
            }
        }
    }

    private static void Cactus(MeshBuilder mb)
    {
        var g = Color.Hex("#4E8A45");
        mb.Paint(g).Cylinder(Vector3.Zero, new Vector3(0, 1.6f, 0), 0.16f, 0.13f, 8, smooth: false);
        // Rounds off the stem with the stem's own top radius of 0.13, so no rim shows.
        mb.Paint(g).Ellipsoid(new Vector3(0, 1.6f, 0), new Vector3(0.13f), 8, 4, smooth: false);
        // The arm begins inside the stem (x = 0.1 against a radius of about 0.15), which closes
        // the joint; the next piece turns it upwards.
        mb.Paint(g).Cylinder(new Vector3(0.1f, 0.8f, 0), new Vector3(0.4f, 0.9f, 0), 0.08f, 0.08f, 6, smooth: false);
        mb.Paint(g).Cylinder(new Vector3(0.4f, 0.9f, 0), new Vector3(0.42f, 1.3f, 0), 0.08f, 0.07f, 6, smooth: false);
        mb.Paint(Color.Hex("#E3C27A")).Ellipsoid(new Vector3(0, 0.02f, 0), new Vector3(0.35f, 0.06f, 0.35f), 8, 3, smooth: false);
    }

    private static void Urn(MeshBuilder mb, Color clay, Color accent)
    {
        // The body widens from 0.18 to 0.32 and narrows again to 0.14. Radii match where the two
        // halves meet at 0.3 m, so there is no step.
        mb.Paint(clay).Frustum(Vector3.Zero, new Vector3(0, 0.3f, 0), new Vector2(0.18f), new Vector2(0.32f), 10);
        mb.Paint(clay).Frustum(new Vector3(0, 0.3f, 0), new Vector3(0, 0.7f, 0), new Vector2(0.32f), new Vector2(0.14f), 10);
        // At 0.4 m the clay's radius is 0.275, so a band of 0.3 stands out by 2.5 cm; at its upper
        // edge it is still about 3 cm proud.
        mb.Paint(accent).Frustum(new Vector3(0, 0.4f, 0), new Vector3(0, 0.46f, 0), new Vector2(0.3f), new Vector2(0.28f), 10);
        mb.Paint(clay).Frustum(new Vector3(0, 0.7f, 0), new Vector3(0, 0.8f, 0), new Vector2(0.12f), new Vector2(0.16f), 10);
    }

    private static void Awning(MeshBuilder mb, Color a, Color b)
    {
        for (var i = 0; i < 6; i++)
        {
            // Strips 0.3 wide at a 0.3 step join without gaps from x = -0.9 to 0.9.
            var x = -0.75f + i * 0.3f;
            mb.Paint(i % 2 == 0 ? a : b).Quad(new Vector3(x - 0.15f, 2.4f, 0.05f), new Vector3(x + 0.15f, 2.4f, 0.05f), new Vector3(x + 0.15f, 2.05f, 0.7f), new Vector3(x - 0.15f, 2.05f, 0.7f), new Vector3(0, 1, 0.6f));
            // The same corners with the normal reversed: the underside, which is what someone
            // standing below looks at.
            mb.Paint(i % 2 == 0 ? a : b).Quad(new Vector3(x - 0.15f, 2.4f, 0.05f), new Vector3(x + 0.15f, 2.4f, 0.05f), new Vector3(x + 0.15f, 2.05f, 0.7f), new Vector3(x - 0.15f, 2.05f, 0.7f), new Vector3(0, -1, -0.6f));
        }
    }

    private static void Dunes(MeshBuilder mb, Color sand)
    {
        for (var i = 0; i < 6; i++)
        {
            // Dunes are 9 m wide but only 5 m apart, so they merge into one ridge from -16.5 to
            // 17.5.
            var x = -12f + i * 5f;
            // Sunk by 0.5 so that only rounded tops show: crests reach 1.7, 2.4 and 3.1 m in turn,
            // and odd dunes lie 3 m further along z.
            mb.Paint(Color.Lerp(sand, Color.White, 0.1f * (i % 3))).Ellipsoid(new Vector3(x, -0.5f, (i % 2) * 3f), new Vector3(4.5f, 2.2f + (i % 3) * 0.7f, 3f), 10, 5);
        }
    }

    private static void Console(MeshBuilder mb, Color body, Color glow)
    {
        mb.Paint(Color.Lerp(body, Color.Black, 0.3f)).Box(new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 0.5f));
        // Row-vector order: the panel is first tilted about its own centre, then lifted onto the
        // desk. Swapped, the tilt would swing it round the origin. The negative angle, about 34°,
        // turns the +z face upwards.
        mb.Transform = Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0, 1.0f, 0.05f);
        mb.Paint(body).Box(Vector3.Zero, new Vector3(1.2f, 0.35f, 0.08f));
        // Coordinates are still in the tilted panel's space. Its front is at z = 0.04, so the
        // screen lies on it and tilts with it; this must stay ahead of the reset.
        Glow(mb, () => mb.Paint(glow).Box(new Vector3(0, 0, 0.045f), new Vector3(1f, 0.25f, 0.01f)));
        mb.Transform = Matrix4x4.Identity;
    }

    private static void Pipes(MeshBuilder mb, Color metal, Color valve)
    {
        // Two pipes overhead and one near the floor, as pairs of height and radius. Each is 2 m
        // long, so runs on adjoining segments connect.
        foreach (var (y, r) in new[] { (2.6f, 0.09f), (2.85f, 0.06f), (0.3f, 0.07f) })
        {
            mb.Paint(metal).Cylinder(new Vector3(-1f, y, 0.12f), new Vector3(1f, y, 0.12f), r, r, 8);
        }

        // The valve's stem starts on the axis of the 2.6 m pipe and comes 16 cm forward; the
        // crossbar sits on its end, so all three must move together.
        mb.Paint(valve).Cylinder(new Vector3(0.3f, 2.6f, 0.12f), new Vector3(0.3f, 2.6f, 0.28f), 0.05f, 0.05f, 6, smooth: false);
        mb.Paint(valve).Cylinder(new Vector3(0.18f, 2.6f, 0.28f), new Vector3(0.42f, 2.6f, 0.28f), 0.02f, 0.02f, 6, smooth: false);
    }

    private static void Cargo(MeshBuilder mb, Color body, Color stripe)
    {
        mb.Paint(Color.Lerp(body, Color.Black, 0.2f)).Box(new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f));
        // 2 cm larger than the crate in x and z, so the stripe shows 1 cm proud on each side.
        mb.Paint(stripe).Box(new Vector3(0, 0.5f, 0), new Vector3(1.02f, 0.12f, 1.02f));
        // Stands on the lower crate (1.0 to 1.6 m), shifted a little off centre.
        mb.Paint(Color.Lerp(body, Color.White, 0.2f)).Box(new Vector3(0.1f, 1.3f, 0.05f), new Vector3(0.7f, 0.6f, 0.7f));
    }

    private static void NeonSign(MeshBuilder mb, Color a, Color b)
    {
        mb.Paint(Color.Hex("#120A1E")).Box(new Vector3(0, 2.6f, 0.05f), new Vector3(1.6f, 0.7f, 0.08f));
        // One action covers the whole sign. The strokes begin at z = 0.09, the front of the dark
        // board.
        Glow(mb, () =>
        {
            mb.Paint(a).Box(new Vector3(0, 2.92f, 0.1f), new Vector3(1.5f, 0.04f, 0.02f));
            mb.Paint(a).Box(new Vector3(0, 2.28f, 0.1f), new Vector3(1.5f, 0.04f, 0.02f));
            for (var i = 0; i < 4; i++)
            {
                // Four bars at x = -0.5, -0.17, 0.16 and 0.49, alternating colours and starting
                // with the second one.
                mb.Paint(i % 2 == 0 ? b : a).Box(new Vector3(-0.5f + i * 0.33f, 2.6f, 0.1f), new Vector3(0.2f, 0.36f, 0.02f));
            }
        });
    }

    private static void Vending(MeshBuilder mb, Color body, Color glow)
    {
        mb.Paint(Color.Lerp(body, Color.White, 0.15f)).Box(new Vector3(0, 0.95f, 0), new Vector3(0.9f, 1.9f, 0.7f));
        // Laid on the cabinet's front at z = 0.35 and kept left of centre, ending at x = 0.175, so
        // the dark slot at 0.23 to 0.37 stays clear of it.
        Glow(mb, () => mb.Paint(glow).Box(new Vector3(-0.1f, 1.15f, 0.355f), new Vector3(0.55f, 1.1f, 0.01f)));
        mb.Paint(Color.Hex("#0A0612")).Box(new Vector3(0.3f, 1.1f, 0.36f), new Vector3(0.14f, 0.3f, 0.01f));
    }

    private static void StreetLight(MeshBuilder mb, Color glow)
    {
        mb.Paint(Color.Hex("#2A2438")).Cylinder(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.07f, 0.05f, 6);
        // Reaches forward along +z to 0.65, so the lamp hangs out in front of the pole. The lamp's
        // top touches the arm's underside at 3.16.
        mb.Paint(Color.Hex("#2A2438")).Box(new Vector3(0, 3.2f, 0.3f), new Vector3(0.12f, 0.08f, 0.7f));
        Glow(mb, () => mb.Paint(glow).Box(new Vector3(0, 3.14f, 0.55f), new Vector3(0.16f, 0.04f, 0.3f)));
    }

    private static void Banner(MeshBuilder mb, Color cloth, Color gold)
    {
        mb.Paint(Color.Hex("#3A2A20")).Cylinder(new Vector3(-0.45f, 3f, 0.06f), new Vector3(0.45f, 3f, 0.06f), 0.03f, 0.03f, 6);
        mb.Paint(cloth).Box(new Vector3(0, 2.1f, 0.05f), new Vector3(0.8f, 1.7f, 0.02f));
        // Carries on from the cloth's lower edge at 1.25 with the same half width of 0.4 and
        // narrows to a tip at 1.0.
        mb.Paint(cloth).Frustum(new Vector3(0, 1.25f, 0.05f), new Vector3(0, 1.0f, 0.05f), new Vector2(0.4f, 0.01f), new Vector2(0.01f), 4, smooth: false);
        // The gold lies on the cloth's front face at z = 0.06, 1 cm thick; moving the cloth means
        // moving both gold pieces.
        mb.Paint(gold).Box(new Vector3(0, 2.3f, 0.065f), new Vector3(0.3f, 0.3f, 0.01f));
        mb.Paint(gold).Box(new Vector3(0, 2.9f, 0.065f), new Vector3(0.8f, 0.06f, 0.01f));
    }

    private static void Torch(MeshBuilder mb, Color fire)
    {
        mb.Paint(Color.Hex("#3A3230")).Box(new Vector3(0, 1.9f, 0.05f), new Vector3(0.12f, 0.25f, 0.1f));
        mb.Paint(Color.Hex("#5C3A22")).Cylinder(new Vector3(0, 1.9f, 0.1f), new Vector3(0, 2.3f, 0.3f), 0.035f, 0.045f, 6, smooth: false);
        // Starts exactly at the end of the slanting shaft (y = 2.3, z = 0.3) and tapers almost to
        // a point, leaning a little further out.
        Glow(mb, () => mb.Paint(fire).Frustum(new Vector3(0, 2.3f, 0.3f), new Vector3(0, 2.6f, 0.34f), new Vector2(0.09f), new Vector2(0.005f), 6, smooth: false));
    }

    private static void ArmourStand(MeshBuilder mb, Color metal, Color accent)
    {
        mb.Paint(Color.Hex("#3A2A20")).Box(new Vector3(0, 0.05f, 0), new Vector3(0.6f, 0.1f, 0.6f));
        mb.Paint(Color.Hex("#3A2A20")).Cylinder(new Vector3(0, 0.1f, 0), new Vector3(0, 1.5f, 0), 0.04f, 0.04f, 6);
        // Widens from waist to shoulders around the pole, deeper in x than in z so that it reads
        // as a torso.
        mb.Paint(metal).Frustum(new Vector3(0, 0.95f, 0), new Vector3(0, 1.45f, 0), new Vector2(0.2f, 0.14f), new Vector2(0.26f, 0.16f), 8, smooth: false);
        mb.Paint(metal).Ellipsoid(new Vector3(0, 1.68f, 0), new Vector3(0.13f, 0.15f, 0.14f), 8, 5, smooth: false);
        // The breastplate is about 0.15 deep at this height, so the 2 cm strip sits half in and
        // half out of it.
        mb.Paint(accent).Box(new Vector3(0, 1.2f, 0.15f), new Vector3(0.05f, 0.4f, 0.02f));
    }

    private static void CastleTowers(MeshBuilder mb, Color stone, Color roof)
    {
        for (var i = 0; i < 4; i++)
        {
            // Four towers at x = -9, -3, 3 and 9, alternately 8 and 11 m tall.
            var x = -9f + i * 6f;
            var h = 8f + (i % 2) * 3f;
            mb.Paint(Color.Lerp(stone, Color.Black, 0.15f)).Cylinder(new Vector3(x, 0, 0), new Vector3(x, h, 0), 1.3f, 1.2f, 10, smooth: false);
            // The roof's base radius of 1.5 overhangs the tower's top of 1.2 by 30 cm, and the
            // cone adds 2.5 m, so the tips are at 10.5 and 13.5 m.
            mb.Paint(roof).Frustum(new Vector3(x, h, 0), new Vector3(x, h + 2.5f, 0), new Vector2(1.5f), new Vector2(0.02f), 10, smooth: false);
        }
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache() => Cache.Clear();
}
