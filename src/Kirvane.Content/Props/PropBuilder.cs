/*
 * Models the props in code and returns each as a template with mesh, measurements and collider.
 * Build picks the method for a kind; that method shapes the parts in a MeshBuilder and passes the
 * mesh with size, centre and mass to Root, which makes the object. Barrels, safe and missile then
 * go back to the PropInfo that Root added and fill in a door or effect point. Paint, transform and
 * submesh stay in force for whatever the builder adds next, so the order of calls matters.
 * Obstacles, barrels and the safe stand on y = 0, while coin, projectiles and plate are centred on
 * their origin.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Props;

/// <summary>Builds the prop templates: obstacles, the four barrels with their markings, the safe, coins and projectiles.</summary>
internal static class PropBuilder
{
    /// <summary>
    /// A kind without an arm of its own ends in Plate, and the result then records ArmourPlate as
    /// its kind, not the one asked for. A new prop therefore needs its arm here.
    /// </summary>
    public static SceneObject Build(PropKind kind) => kind switch
    {
        PropKind.Crate => Crate(kind, 0.9f),
        PropKind.CrateSmall => Crate(kind, 0.55f),
        PropKind.Table => Table(),
        PropKind.Pillar => Pillar(),
        PropKind.ExplosiveBarrel or PropKind.AcidBarrel or PropKind.IceBarrel or PropKind.LightningBarrel => Barrel(kind),
        PropKind.CoinSafe => Safe(),
        PropKind.Coin => Coin(),
        PropKind.MissileBullet => Missile(),
        PropKind.EnemyBullet => Orb(),
        PropKind.Shuriken => Shuriken(),
        _ => Plate(),
    };

    /// <summary>
    /// Size and centre go both to the PropInfo, from which ObstacleProps takes its body and
    /// footprint, and to the collider, so the two agree. They are given by hand and not measured
    /// from the mesh: change them along with the shape. A mesh that uses submesh 1 must pass glow,
    /// or there is no second material for it.
    /// </summary>
    private static SceneObject Root(PropKind kind, Mesh mesh, Vector3 size, Vector3 center, float mass, bool glow = false)
    {
        var root = SceneObject.CreateTemplate(kind.ToString());
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = glow ? [KitMaterials.Surface, KitMaterials.Glow(Color.White)] : [KitMaterials.Surface];
        var info = root.AddComponent<PropInfo>();
        info.Kind = kind;
        info.Size = size;
        info.Center = center;
        info.Mass = mass;
        info.CutFaceMaterial = KitMaterials.PropCutFace;
        var box = root.AddComponent<Engine.Physics.BoxCollider>();
        box.Center = center;
        box.Size = size;
        return root;
    }

    /// <summary>
    /// All parts scale with the edge length s. For the 0.9 crate the planks are 0.09 thick and the
    /// mass is 27; for the 0.55 one the mass is 16.5, so weight grows with the edge and not with
    /// the volume.
    /// </summary>
    private static SceneObject Crate(PropKind kind, float s)
    {
        var mb = new MeshBuilder();
        var wood = Color.Hex("#B07A45");
        var dark = Color.Hex("#6E4525");
        mb.Paint(wood).Box(new Vector3(0, s * 0.5f, 0), new Vector3(s * 0.94f));
        // Frame planks on every edge so the cube reads as a crate at a glance.
        var t = s * 0.1f;
        var h = s * 0.5f;
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side in x and bit 1 the side in z, so the four rounds reach the
            // four corners. The rails below reuse the same bits for top or bottom, which gives
            // each of the twelve edges one plank.
            var x = (i & 1) == 0 ? -h + t * 0.5f : h - t * 0.5f;
            var z = (i & 2) == 0 ? -h + t * 0.5f : h - t * 0.5f;
            mb.Paint(dark).Box(new Vector3(x, h, z), new Vector3(t, s, t));
            // The rails sit a touch inside the posts: flush boxes would share edges at the corners, which the
            // slicer cannot tell apart from a torn surface.
            var rail = t * 0.92f;
            mb.Paint(dark).Box(new Vector3(0, (i & 1) == 0 ? t * 0.5f : s - t * 0.5f, z), new Vector3(s, rail, rail));
            mb.Paint(dark).Box(new Vector3(x, (i & 2) == 0 ? t * 0.5f : s - t * 0.5f, 0), new Vector3(rail, rail, s));
        }

        // The brace runs at 45 degrees across the front, and the next pair of lines repeats it at
        // the back. On the 0.9 crate its face lies at 0.4455, behind the rails at 0.4464 and the
        // posts at 0.45, so the faces never share a plane.
        mb.Transform = Matrix4x4.CreateRotationZ(MathF.Atan2(s, s)) * Matrix4x4.CreateTranslation(0, h, h - t * 0.3f);
        mb.Paint(dark).Box(Vector3.Zero, new Vector3(s * 1.25f, t * 0.9f, t * 0.5f));
        mb.Transform = Matrix4x4.CreateRotationZ(MathF.Atan2(s, s)) * Matrix4x4.CreateTranslation(0, h, -h + t * 0.3f);
        mb.Paint(dark).Box(Vector3.Zero, new Vector3(s * 1.25f, t * 0.9f, t * 0.5f));
        return Root(kind, mb.ToMesh(kind.ToString()), new Vector3(s), new Vector3(0, h, 0), s * 30f);
    }

    private static SceneObject Table()
    {
        var mb = new MeshBuilder();
        var top = Color.Hex("#8A5A34");
        var leg = Color.Hex("#5C3A22");
        mb.Paint(top).Box(new Vector3(0, 0.74f, 0), new Vector3(1.4f, 0.07f, 0.8f));
        // The under-frame reaches from 0.65 to 0.71 and the top starts at 0.705, so they overlap
        // slightly and leave no gap. The legs end at 0.68, inside the frame.
        mb.Paint(leg).Box(new Vector3(0, 0.68f, 0), new Vector3(1.3f, 0.06f, 0.7f));
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            foreach (var z in new[] { -0.32f, 0.32f })
            {
                mb.Paint(leg).Box(new Vector3(x, 0.34f, z), new Vector3(0.08f, 0.68f, 0.08f));
            }
        }

        // One box covers the whole table, so the space between the legs counts as solid too.
        return Root(PropKind.Table, mb.ToMesh("Table"), new Vector3(1.4f, 0.78f, 0.8f), new Vector3(0, 0.39f, 0), 25f);
    }

    private static SceneObject Pillar()
    {
        var mb = new MeshBuilder();
        var stone = Color.Hex("#CFC6B8");
        var dark = Color.Hex("#9C9284");
        mb.Paint(dark).Box(new Vector3(0, 0.1f, 0), new Vector3(0.75f, 0.2f, 0.75f));
        mb.Paint(stone).Frustum(new Vector3(0, 0.2f, 0), new Vector3(0, 2.8f, 0), new Vector2(0.27f), new Vector2(0.24f), 12, smooth: false);
        mb.Paint(dark).Box(new Vector3(0, 2.9f, 0), new Vector3(0.7f, 0.2f, 0.7f));
        // Base, shaft and cap stack to 0.2, 2.8 and 3.0, and the box takes the width of the base,
        // the widest part.
        return Root(PropKind.Pillar, mb.ToMesh("Pillar"), new Vector3(0.75f, 3f, 0.75f), new Vector3(0, 1.5f, 0), 400f);
    }

    /// <summary>
    /// The measures r and h are repeated as constants in BarrelTemplates, which builds its strike
    /// box from them. The glow flag decides two things that must agree: which submesh the marking
    /// goes to and whether Root adds the glowing material.
    /// </summary>
    private static SceneObject Barrel(PropKind kind)
    {
        var (body, band, mark, glow) = kind switch
        {
            PropKind.ExplosiveBarrel => (Color.Hex("#C8302A"), Color.Hex("#2A2220"), Color.Hex("#FFD23F"), false),
            PropKind.AcidBarrel => (Color.Hex("#2F7D32"), Color.Hex("#1C2A1C"), Color.Hex("#B6FF3A"), true),
            PropKind.IceBarrel => (Color.Hex("#8FD3EE"), Color.Hex("#F2FBFF"), Color.Hex("#FFFFFF"), false),
            _ => (Color.Hex("#2E2A5A"), Color.Hex("#FFD23F"), Color.Hex("#FFE45C"), true),
        };
        const float r = 0.32f;
        const float h = 0.92f;
        var mb = new MeshBuilder();
        // One shell bulging at the middle (two frustums would meet face to face there).
        ReadOnlySpan<LatheRing> shell = [new(0f, new Vector2(r * 0.94f), body), new(0.5f, new Vector2(r), body), new(1f, new Vector2(r * 0.94f), body)];
        mb.Lathe(Vector3.Zero, new Vector3(0, h, 0), shell, 14);
        // Bands sit at 0.04, 0.276, 0.644 and 0.88. At 1.02 times the largest radius they stand
        // out from the shell even where it bulges.
        foreach (var y in new[] { 0.04f, h * 0.3f, h * 0.7f, h - 0.04f })
        {
            mb.Paint(band).Frustum(new Vector3(0, y - 0.025f, 0), new Vector3(0, y + 0.025f, 0), new Vector2(r * 1.02f), new Vector2(r * 1.02f), 14);
        }

        mb.Paint(band).Cylinder(new Vector3(0.12f, h, 0.08f), new Vector3(0.12f, h + 0.03f, 0.08f), 0.04f, 0.04f, 6);
        mb.SubMesh = glow ? 1 : 0;
        foreach (var front in new[] { 1f, -1f })
        {
            // The marking on both sides, standing just proud of the surface.
            mb.Transform = Matrix4x4.CreateRotationY(front > 0 ? 0f : MathF.PI) * Matrix4x4.CreateTranslation(0, h * 0.5f, 0);
            // The symbol is drawn facing +z at 0.325, just beyond the shell's radius of 0.32. The
            // transform set before it turns it to the front or back and lifts it to half height.
            Symbol(mb, kind, mark, r + 0.005f);
        }

        // Transform and submesh return to their defaults once the markings are done, so that
        // anything added after this point lands in barrel space with the plain material.
        mb.Transform = Matrix4x4.Identity;
        mb.SubMesh = 0;
        var root = Root(kind, mb.ToMesh(kind.ToString()), new Vector3(r * 2f, h, r * 2f), new Vector3(0, h * 0.5f, 0), 30f, glow);
        var info = root.GetComponent<PropInfo>()!;
        info.EffectPoint = root.CreateChild("EffectPoint", new Vector3(0, h * 0.6f, 0)).Transform;
        return root;
    }

    /// <summary>
    /// Draws around the origin and relies on the caller for side and height through mb.Transform.
    /// It changes the paint and must leave the transform as it found it, since the caller has set
    /// it for the whole symbol.
    /// </summary>
    private static void Symbol(MeshBuilder mb, PropKind kind, Color c, float z)
    {
        mb.Paint(c);
        switch (kind)
        {
            case PropKind.ExplosiveBarrel:
            {
                // Warning triangle with a flame-shaped notch.
                Span<Vector2> tri = [new(0, 0.17f), new(0.16f, -0.11f), new(-0.16f, -0.11f)];
                mb.Extrude(tri, 0.02f, new Vector3(0, 0, z));
                mb.Paint(Color.Hex("#2A2220"));
                Span<Vector2> flame = [new(0, 0.07f), new(0.05f, -0.04f), new(0, -0.07f), new(-0.05f, -0.04f)];
                // Set 0.012 further out than the triangle, so the dark flame shows on top of it
                // instead of being buried inside.
                mb.Extrude(flame, 0.02f, new Vector3(0, 0, z + 0.012f));
                break;
            }

            case PropKind.AcidBarrel:
                // A drop made of two flattened shapes: a round bottom centred at -0.04 and a cone
                // from 0 up to a tip at 0.16.
                mb.Ellipsoid(new Vector3(0, -0.04f, z), new Vector3(0.08f, 0.08f, 0.02f), 10, 4);
                mb.Frustum(new Vector3(0, 0f, z), new Vector3(0, 0.16f, z), new Vector2(0.072f, 0.018f), new Vector2(0.002f), 8);
                break;
            case PropKind.IceBarrel:
                for (var i = 0; i < 3; i++)
                {
                    // Multiplying on the left turns the bar in the symbol's own plane before the
                    // caller's transform is applied; on the right it would swing around the
                    // barrel's foot. Bars at 0, 60 and 120 degrees make six arms, and the inverse
                    // turn below restores the transform for the next round.
                    mb.Transform = Matrix4x4.CreateRotationZ(i * MathF.PI / 3f) * mb.Transform;
                    mb.Box(new Vector3(0, 0, z), new Vector3(0.03f, 0.3f, 0.02f));
                    mb.Box(new Vector3(0, 0.1f, z), new Vector3(0.1f, 0.025f, 0.02f));
                    mb.Box(new Vector3(0, -0.1f, z), new Vector3(0.1f, 0.025f, 0.02f));
                    mb.Transform = Matrix4x4.CreateRotationZ(-i * MathF.PI / 3f) * mb.Transform;
                }

                break;
            default:
            {
                Span<Vector2> bolt = [new(0.04f, 0.18f), new(0.1f, 0.18f), new(0.03f, 0.02f), new(0.09f, 0.02f), new(-0.06f, -0.2f), new(-0.01f, -0.03f), new(-0.07f, -0.03f)];
                mb.Extrude(bolt, 0.02f, new Vector3(0, 0, z));
                break;
            }
        }
    }

    private static SceneObject Safe()
    {
        var mb = new MeshBuilder();
        var steel = Color.Hex("#4A5560");
        var dark = Color.Hex("#2A3038");
        var gold = Color.Hex("#E8B923");
        mb.Paint(steel).Box(new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.8f, 0.7f));
        mb.Paint(dark).Box(new Vector3(0, 0.03f, 0), new Vector3(0.84f, 0.06f, 0.74f));
        mb.Paint(dark).Box(new Vector3(0, 0.87f, 0), new Vector3(0.84f, 0.06f, 0.74f));
        // Body, base and lid form one mesh and the door another, because the door has to turn by
        // itself.
        var root = Root(PropKind.CoinSafe, mb.ToMesh("Safe body"), new Vector3(0.84f, 0.9f, 0.74f), new Vector3(0, 0.45f, 0), 120f);
        // The door hinges on its left edge (a child pivot) so it can swing open.
        var pivot = root.CreateChild("Door", new Vector3(-0.34f, 0.45f, 0.36f));
        // The door is modelled from its hinge: the panel runs from 0.01 to 0.67 in x, so turning
        // the pivot swings it around its left edge. With the pivot at -0.34, the closed panel
        // covers -0.33 to 0.33.
        var door = new MeshBuilder();
        door.Paint(Color.Hex("#5A6672")).Box(new Vector3(0.34f, 0, 0.02f), new Vector3(0.66f, 0.66f, 0.04f));
        door.Paint(gold).Cylinder(new Vector3(0.34f, 0, 0.04f), new Vector3(0.34f, 0, 0.08f), 0.09f, 0.08f, 12);
        door.Paint(dark).Box(new Vector3(0.34f, 0, 0.085f), new Vector3(0.14f, 0.025f, 0.02f));
        door.Paint(gold).Box(new Vector3(0.6f, 0, 0.05f), new Vector3(0.04f, 0.16f, 0.03f));
        var dr = pivot.CreateChild("DoorModel").AddComponent<MeshRenderer>();
        dr.Mesh = door.ToMesh("Safe door");
        dr.Materials = [KitMaterials.Surface];
        var info = root.GetComponent<PropInfo>()!;
        info.Door = pivot.Transform;
        // Lies at z 0.45, in front of the door panel, whose face is at 0.40, so that coins appear
        // outside the safe.
        info.EffectPoint = root.CreateChild("CoinsPoint", new Vector3(0, 0.5f, 0.45f)).Transform;
        return root;
    }

    private static SceneObject Coin()
    {
        var mb = new MeshBuilder();
        var gold = Color.Hex("#F2C230");
        var deep = Color.Hex("#C8921A");
        // Cylinders are laid along y here; the quarter turn points that axis along z, so the coin
        // stands upright and its 0.22 x 0.22 face matches the box given to Root.
        mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        mb.Paint(gold).Cylinder(new Vector3(0, -0.012f, 0), new Vector3(0, 0.012f, 0), 0.11f, 0.11f, 16, smooth: false);
        // Four segments make a square. It is 0.032 thick against the coin's 0.024, so it stands
        // out by 0.004 on both faces.
        mb.Paint(deep).Cylinder(new Vector3(0, -0.016f, 0), new Vector3(0, 0.016f, 0), 0.07f, 0.07f, 4, smooth: false);
        var root = Root(PropKind.Coin, mb.ToMesh("Coin"), new Vector3(0.22f, 0.22f, 0.03f), Vector3.Zero, 0.05f, glow: false);
        root.GetComponent<MeshRenderer>()!.CastShadows = false;
        root.GetComponent<MeshRenderer>()!.BlobShadow = true;
        return root;
    }

    private static SceneObject Missile()
    {
        var mb = new MeshBuilder();
        var body = Color.Hex("#E6E2D8");
        var red = Color.Hex("#D64545");
        var dark = Color.Hex("#2A2A30");
        // Flies along +z.
        // Exhaust, body and nose as one shell, so no faces lie inside where they meet.
        const float from = -0.3f, length = 0.62f;
        // Rings are placed as fractions of the length: z -0.25 gives 0.05 / 0.62, about 0.08, and
        // z 0.18 gives about 0.77. Two rings share the first of these with radii 0.055 and 0.06,
        // which makes a sharp step from exhaust to body.
        ReadOnlySpan<LatheRing> shell =
        [
            new(0f, new Vector2(0.045f), dark),
            new((-0.25f - from) / length, new Vector2(0.055f), body),
            new((-0.25f - from) / length, new Vector2(0.06f), body),
            new((0.18f - from) / length, new Vector2(0.06f), red),
            new(1f, new Vector2(0.005f), red),
        ];
        mb.Lathe(new Vector3(0, 0, from), new Vector3(0, 0, from + length), shell, 10);
        // Four fins a quarter turn apart. Each reaches from 0.055 to 0.115 off the axis, so its
        // root lies just inside the 0.06 body and no gap shows.
        for (var i = 0; i < 4; i++)
        {
            mb.Transform = Matrix4x4.CreateRotationZ(i * MathF.PI / 2f);
            mb.Paint(red).Box(new Vector3(0, 0.085f, -0.2f), new Vector3(0.01f, 0.06f, 0.1f));
        }

        mb.Transform = Matrix4x4.Identity;
        var root = Root(PropKind.MissileBullet, mb.ToMesh("Missile"), new Vector3(0.16f, 0.16f, 0.62f), Vector3.Zero, 2f);
        root.GetComponent<PropInfo>()!.EffectPoint = root.CreateChild("Exhaust", new Vector3(0, 0, -0.32f)).Transform;
        // The trail hangs on the exhaust point, 0.02 behind the tail, and not on the body. It
        // keeps 0.4 s of movement, so at 10 m/s it is about 4 m long, narrowing from 0.1 to 0.02.
        var smoke = root.GetComponent<PropInfo>()!.EffectPoint!.GameObject.AddComponent<TrailRenderer>();
        smoke.Material = KitMaterials.Additive(Color.White);
        smoke.StartColor = Color.Hex("#FFB347D0");
        smoke.EndColor = Color.Hex("#88888800");
        smoke.StartWidth = 0.1f;
        smoke.EndWidth = 0.02f;
        smoke.Lifetime = 0.4f;
        return root;
    }

    private static SceneObject Orb()
    {
        var mb = new MeshBuilder();
        // The sphere goes to submesh 1, the glowing material, which is why Root is called with
        // glow. The dark shape is wider than the sphere (0.14 against 0.12) but much flatter, so
        // it shows as a rim with the glow bulging out in front and behind.
        mb.SubMesh = 1;
        mb.Paint(Color.Hex("#FF4F4F")).Sphere(Vector3.Zero, 0.12f, 10, 6);
        mb.SubMesh = 0;
        mb.Paint(Color.Hex("#2A2A30")).Ellipsoid(new Vector3(0, 0, -0.02f), new Vector3(0.14f, 0.14f, 0.05f), 10, 3, smooth: false);
        return Root(PropKind.EnemyBullet, mb.ToMesh("Bullet"), new Vector3(0.28f), Vector3.Zero, 0.5f, glow: true);
    }

    private static SceneObject Shuriken()
    {
        var mb = new MeshBuilder();
        Span<Vector2> star = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // Even points are tips at 0.16 and odd ones notches at 0.045, which gives a star with
            // four blades.
            var r = (i & 1) == 0 ? 0.16f : 0.045f;
            star[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        // The outline is drawn in the xy plane; the quarter turn lays it flat, matching the 0.32 x
        // 0.02 x 0.32 box. The hub is 0.02 thick against 0.015 for the blades, so it shows on both
        // sides.
        mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        mb.Paint(Color.Hex("#C9CED6")).Extrude(star, 0.015f);
        mb.Paint(Color.Hex("#2A2A30")).Cylinder(new Vector3(0, 0, -0.01f), new Vector3(0, 0, 0.01f), 0.025f, 0.025f, 8, smooth: false);
        return Root(PropKind.Shuriken, mb.ToMesh("Shuriken"), new Vector3(0.32f, 0.02f, 0.32f), Vector3.Zero, 0.2f);
    }

    private static SceneObject Plate()
    {
        var mb = new MeshBuilder();
        // A six-sided shape much wider than deep, broadening from 0.17 at the bottom to 0.2 at the
        // top. The box of 0.4 x 0.24 x 0.1 is sized by the wider end.
        mb.Paint(Color.Hex("#9AA3AD")).Frustum(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), new Vector2(0.17f, 0.035f), new Vector2(0.2f, 0.045f), 6, smooth: false);
        mb.Paint(Color.Hex("#3A3340")).Box(new Vector3(0, 0, 0.04f), new Vector3(0.04f, 0.2f, 0.012f));
        return Root(PropKind.ArmourPlate, mb.ToMesh("Armour plate"), new Vector3(0.4f, 0.24f, 0.1f), Vector3.Zero, 2f);
    }
}
