/*
 * Generates the showcase's models from code, with no asset files, and sets up its light. Each
 * model method creates a scene object, collects coloured shapes in a MeshBuilder, turns them into
 * a mesh and attaches a renderer with its materials. The builder is stateful: paint colour, bone
 * and sub-mesh apply to the shapes added after they are set, so the order of the calls matters.
 * Child names, bone order and material order are relied on by the scene builder, the director or
 * the renderer, and have to be changed together with them.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Showcase;

/// <summary>Procedural models of the render showcase: a skinned figure, a katana, props.</summary>
public static class ShowcaseModels
{
    /// <summary>The showcases' warm afternoon light under the dojo's sky and fog.</summary>
    public static SceneEnvironment DojoDaylight(Scene scene, float shadowStrength)
    {
        // Changes the scene's own environment and returns it, so a caller can adjust single values
        // afterwards.
        var env = SceneEnvironment.Of(scene);
        env.SkyTop = Color.Hex("#F6E7C8");
        env.SkyHorizon = Color.Hex("#F2C9A0");
        env.FogColor = Color.Hex("#EED9B8");
        env.FogStart = 12f;
        env.FogEnd = 40f;
        env.AmbientColor = new Color(0.55f, 0.5f, 0.5f);
        // Points down and slightly to +x and +z, the way the light travels; normalising lets the
        // three numbers be edited as plain proportions.
        env.SunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.55f));
        env.SunColor = new Color(1f, 0.93f, 0.82f);
        env.ShadowStrength = shadowStrength;
        return env;
    }

    /// <summary>
    /// Creates a new material on each call, so changing one object's material does not affect
    /// another's. The rim strength goes into the alpha of a white rim colour, and 0 is passed for
    /// flat surfaces such as floor and wall.
    /// </summary>
    public static Material Lit(string hex, float rim = 0.35f)
    {
        var m = new Material(ShaderKind.Lit, "Lit " + hex) { Color = Color.Hex(hex) };
        m.SetColor(Material.RimColorProperty, new Color(1f, 1f, 1f, rim));
        m.SetFloat(Material.RimPowerProperty, 3f);
        return m;
    }

    /// <summary>A figure on bones (hips, spine, head, arms, legs) with a rigidly weighted skinned mesh.</summary>
    public static SceneObject Figure(string name, Vector3 position, Color body, Color limbs)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        // Offsets are relative to the parent bone. Added up, the joints stand at 0.9 for hips and
        // legs, 1.15 for the spine, 1.6 for the arms and 1.7 for the head.
        var hips = root.CreateChild("Hips", new Vector3(0, 0.9f, 0));
        var spine = hips.CreateChild("Spine", new Vector3(0, 0.25f, 0));
        var head = spine.CreateChild("Head", new Vector3(0, 0.55f, 0));
        var armL = spine.CreateChild("ArmL", new Vector3(-0.32f, 0.45f, 0));
        var armR = spine.CreateChild("ArmR", new Vector3(0.32f, 0.45f, 0));
        var legL = hips.CreateChild("LegL", new Vector3(-0.13f, 0, 0));
        var legR = hips.CreateChild("LegR", new Vector3(0.13f, 0, 0));
        // This order is a contract: b.Bone below, the bind matrices and the indices in
        // ShowcaseDirector all refer to it.
        Transform[] bones = [hips.Transform, spine.Transform, head.Transform, armL.Transform, armR.Transform, legL.Transform, legR.Transform];

        var dark = Color.Lerp(limbs, Color.Black, 0.35f);
        var b = new MeshBuilder();
        // Shapes are placed in the root's space, not the bone's, and each belongs wholly to the
        // bone set before it. The leg boxes, for example, are centred at 0.45 and 0.9 high, so the
        // feet are at height 0.
        b.Bone = 0;
        b.Paint(dark).Box(new Vector3(0, 0.98f, 0), new Vector3(0.46f, 0.22f, 0.26f));
        b.Bone = 1;
        b.Paint(body).Box(new Vector3(0, 1.38f, 0), new Vector3(0.52f, 0.56f, 0.3f));
        b.Bone = 2;
        b.Paint(Color.Lerp(body, Color.White, 0.25f)).Ellipsoid(new Vector3(0, 1.86f, 0), new Vector3(0.21f), 10, 7, smooth: false);
        b.Paint(Color.Hex("#1B1B2F")).Box(new Vector3(-0.075f, 1.9f, 0.19f), new Vector3(0.06f, 0.06f, 0.04f));
        b.Box(new Vector3(0.075f, 1.9f, 0.19f), new Vector3(0.06f, 0.06f, 0.04f));
        b.Bone = 3;
        b.Paint(limbs).Box(new Vector3(-0.36f, 1.32f, 0), new Vector3(0.13f, 0.56f, 0.14f));
        b.Bone = 4;
        // No Paint call here: the limb colour set for the other arm still applies, as the dark one
        // does for the second leg.
        b.Box(new Vector3(0.36f, 1.32f, 0), new Vector3(0.13f, 0.56f, 0.14f));
        b.Bone = 5;
        b.Paint(dark).Box(new Vector3(-0.13f, 0.45f, 0), new Vector3(0.17f, 0.9f, 0.2f));
        b.Bone = 6;
        b.Box(new Vector3(0.13f, 0.45f, 0), new Vector3(0.17f, 0.9f, 0.2f));

        var bind = new Matrix4x4[bones.Length];
        var meshToWorld = root.Transform.LocalToWorldMatrix;
        for (var i = 0; i < bones.Length; i++)
        {
            // Takes a vertex from mesh space to world and then into the bone's space;
            // System.Numerics multiplies row vectors, so the first step stands on the left. The
            // head's centre at 1.86 becomes 0.16 above its bone at 1.7. This must run while the
            // bones are in their rest pose, or the mesh would be distorted. The root's position
            // cancels out.
            bind[i] = meshToWorld * bones[i].WorldToLocalMatrix;
        }

        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = b.ToMesh(name + " mesh", bind);
        smr.Bones = bones;
        smr.RootBone = hips.Transform;
        // White, since the body colours are painted into the mesh.
        smr.Materials = [Lit("#FFFFFF", 0.55f)];
        smr.BlobShadow = true;
        return root;
    }

    /// <summary>A katana along +z from its object (handle at the origin), with a tip child for its trail.</summary>
    public static SceneObject Katana(string name, Color blade)
    {
        var root = new SceneObject(name);
        var b = new MeshBuilder();
        // The handle runs from about 0 to 0.25 along z, the guard sits around 0.27 and the blade
        // reaches from 0.3 to 1.3.
        b.Paint(Color.Hex("#1A1A1A")).Box(new Vector3(0, 0, 0.12f), new Vector3(0.05f, 0.05f, 0.26f));
        b.Paint(Color.Hex("#D4A017")).Box(new Vector3(0, 0, 0.27f), new Vector3(0.13f, 0.03f, 0.05f));
        b.Paint(blade).Box(new Vector3(0, 0, 0.8f), new Vector3(0.025f, 0.07f, 1.0f));
        var mr = root.AddComponent<MeshRenderer>();
        mr.Mesh = b.ToMesh(name + " mesh");
        var steel = new Material(ShaderKind.Lit, "Blade") { Color = Color.White };
        steel.SetColor(Material.EmissionProperty, new Color(0.15f, 0.25f, 0.35f));
        steel.SetColor(Material.RimColorProperty, new Color(0.6f, 0.9f, 1f, 0.8f));
        mr.Materials = [steel];
        // Tip lies at the very end of the blade and Base just past its start. RenderShowcase finds
        // both by name to stretch the trail, so keep the names, and move the points if the blade's
        // length changes.
        root.CreateChild("Tip", new Vector3(0, 0, 1.3f));
        root.CreateChild("Base", new Vector3(0, 0, 0.35f));
        return root;
    }

    /// <summary>A barrel cut in half: its body and a glowing cut face on top (two sub-meshes).</summary>
    public static SceneObject CutBarrel(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var b = new MeshBuilder();
        b.Paint(Color.White).Cylinder(Vector3.Zero, new Vector3(0, 0.6f, 0), 0.34f, 0.34f, 14, smooth: false);
        b.Paint(Color.Hex("#6B4F4F")).Box(new Vector3(0, 0.12f, 0), new Vector3(0.72f, 0.05f, 0.72f));
        // From here on, triangles go to the second sub-mesh, which is drawn with the second entry
        // of the material list below.
        b.SubMesh = 1;
        b.Paint(Color.White);
        for (var s = 0; s < 14; s++)
        {
            // Closes the cut with a fan of 14 wedges around the centre, matching the 14 sides of
            // the body; the last wedge ends at a full turn, where the first began. The face lies
            // 0.005 above the body's top at 0.6 and is slightly narrower, 0.33 against 0.34, so it
            // neither flickers against the top nor sticks out.
            var a0 = 2f * MathF.PI * s / 14;
            var a1 = 2f * MathF.PI * (s + 1) / 14;
            b.Triangle(new Vector3(0, 0.605f, 0), new Vector3(MathF.Cos(a0) * 0.33f, 0.605f, MathF.Sin(a0) * 0.33f),
                new Vector3(MathF.Cos(a1) * 0.33f, 0.605f, MathF.Sin(a1) * 0.33f), MathEx.Up);
        }

        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = b.ToMesh(name + " mesh");
        var cut = new Material(ShaderKind.CutFace, "Cut face") { Color = Color.Hex("#FFD23F") };
        // Order matters: the first material covers the body, the second the cut face.
        mr.Materials = [Lit("#D64545"), cut];
        mr.BlobShadow = true;
        return o;
    }

    /// <summary>
    /// Uses the mesh and material as given, without copying them, so one mesh can serve several
    /// objects, as the two pillars do. The blob shadow is left to the caller, who sets it on the
    /// returned object's renderer.
    /// </summary>
    public static SceneObject Static(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Materials = [material];
        return o;
    }
}
