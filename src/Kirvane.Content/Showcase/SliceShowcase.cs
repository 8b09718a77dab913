/*
 * Sets up a scene in which objects are cut again and again, and makes those objects on demand.
 * Build creates the light, camera, floor and a SliceShowcaseDirector, then hands the director
 * Spawn as a delegate; the stations stay empty until the director calls it with an index. Spawn
 * goes to Character for a template copy or to Prop for a mesh generated here. Both add a
 * SliceShowcaseTarget, without which the director could not track or cut the object.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Showcase;

/// <summary>
/// The scene "SliceShowcase": a swordsman, a barrel, a ring and a U-shaped block on a floor, each cut by a random
/// plane every second (threaded), the pieces falling as physics with their cut faces showing.
/// </summary>
public static class SliceShowcase
{
    public const string Name = "SliceShowcase";

    // A 2 × 2 block that fits the portrait window: the tall swordsman at the back, the props in front.
    private static readonly Vector3[] Stations = [new(-0.55f, 0f, 5.3f), new(0.65f, 0f, 5.1f), new(-0.6f, 0f, 3.7f), new(0.6f, 0f, 3.7f)];

    public static void Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        ShowcaseModels.DojoDaylight(scene, 0.5f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().FieldOfView = 55f;
        camObj.Transform.Position = new Vector3(0f, 3.1f, 0.4f);
        camObj.Transform.LookAt(new Vector3(0f, 0.65f, 4.55f));

        var floor = new SceneObject("Floor");
        // Half the thickness of 0.5 below zero puts the floor's top at y = 0, the height of the
        // stations. The collider repeats the mesh's size, so change both together.
        floor.Transform.Position = new Vector3(0, -0.25f, 4.5f);
        var floorMesh = new MeshBuilder { Color = Color.Hex("#C89B6D") }.Box(Vector3.Zero, new Vector3(14f, 0.5f, 10f)).ToMesh("Floor");
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = floorMesh;
        fr.Materials = [Lit("Floor")];
        floor.AddComponent<BoxCollider>().Size = new Vector3(14f, 0.5f, 10f);

        var director = new SceneObject("SliceDirector").AddComponent<SliceShowcaseDirector>();
        // Has to be set before the director's Start, which fills the stations through it.
        director.Spawn = Spawn;
    }

    /// <summary>
    /// Station 3 takes the default case. An index above 3 throws at the array lookup, so the
    /// director's station count must not exceed the length of Stations.
    /// </summary>
    private static SceneObject Spawn(int station)
    {
        var at = Stations[station];
        // The height offsets leave each prop 0.01 above the floor. The barrel's mesh starts at y =
        // 0, the ring reaches down to -0.12 (its minor radius) and the bracket to -0.4, hence
        // 0.01, 0.13 and 0.41.
        return station switch
        {
            0 => Character(at),
            1 => Prop("Barrel", Barrel(), at + new Vector3(0, 0.01f, 0), 12f),
            2 => Prop("Ring", Torus(0.32f, 0.12f, 28, 12, Color.Hex("#3B6FE0")), at + new Vector3(0, 0.13f, 0), 4f),
            _ => Prop("Bracket", Bracket(), at + new Vector3(0, 0.41f, 0), 6f),
        };
    }

    private static SceneObject Prop(string name, Mesh mesh, Vector3 position, float mass)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = MathEx.AngleAxis(Rng.Range(0f, 360f), MathEx.Up);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [Lit(name)];
        var mc = o.AddComponent<MeshCollider>();
        // A moving body needs a convex shape. Collisions therefore treat the ring's hole and the
        // bracket's gap as filled, while the visible mesh keeps them.
        mc.Convex = true;
        mc.SharedMesh = mesh;
        o.AddComponent<Rigidbody>().Mass = mass;
        var t = o.AddComponent<SliceShowcaseTarget>();
        // The cut is worked out on another thread, so its result reaches the director through the
        // callback and not from the call to Slice.
        t.Asynchronous = true;
        t.DefaultCutMaterial = KitMaterials.PropCutFace;
        return o;
    }

    private static SceneObject Character(Vector3 position)
    {
        var template = CharacterTemplates.Get(CharacterKind.Swordsman, EnemyColorTheme.Red);
        var o = SceneObject.Instantiate(template, position, MathEx.AngleAxis(180f, MathEx.Up));
        // The template's bones already carry their kinematic bodies, colliders and joints: the cut divides those.
        var rig = o.GetComponent<CharacterRig>()!;
        var t = o.AddComponent<SliceShowcaseTarget>();
        // Makes the target divide the ragdoll instead of plain colliders and leave unskinned
        // renderers, such as a held weapon, whole. It must be set before the first cut.
        t.Character = true;
        t.Asynchronous = true;
        t.DefaultCutMaterial = rig.CutFaceMaterial;
        return o;
    }

    /// <summary>
    /// The meshes carry their colour in their vertices; white keeps the material from tinting it.
    /// </summary>
    private static Material Lit(string name) => new(ShaderKind.Lit, name) { Color = Color.White };

    private static Mesh Barrel()
    {
        var b = new MeshBuilder { Color = Color.Hex("#A0522D") };
        b.Cylinder(Vector3.Zero, new Vector3(0, 0.9f, 0), 0.3f, 0.3f, 20);
        return b.ToMesh("Barrel");
    }

    /// <summary>A U-shaped block standing on its legs: concave, so its cut faces can be concave too.</summary>
    private static Mesh Bracket()
    {
        // The bar spans y from -0.4 to -0.2, and two arms 0.2 wide rise from it to 0.4 with a gap
        // of 0.4 between them. The points run counter-clockwise; keep that order when editing.
        Vector2[] outline = [new(-0.4f, -0.4f), new(0.4f, -0.4f), new(0.4f, 0.4f), new(0.2f, 0.4f), new(0.2f, -0.2f), new(-0.2f, -0.2f), new(-0.2f, 0.4f), new(-0.4f, 0.4f)];
        return new MeshBuilder { Color = Color.Hex("#6B8E23") }.Extrude(outline, 0.3f).ToMesh("Bracket");
    }

    /// <summary>A torus lying flat, seams repeated exactly so the cutter welds them.</summary>
    private static Mesh Torus(float major, float minor, int majorSegments, int minorSegments, Color color)
    {
        // One extra vertex per row, and one extra row, repeat the seam so that UVs can run to 1
        // there. With 28 by 12 segments that is 29 * 13 = 377 vertices.
        var row = minorSegments + 1;
        var count = (majorSegments + 1) * row;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new Color[count];
        for (var i = 0; i <= majorSegments; i++)
        {
            // The remainder turns the last step back into angle 0. Using 2π would give slightly
            // different sines, and the seam's positions would no longer match exactly.
            var u = 2f * MathF.PI * (i % majorSegments) / majorSegments;
            var centre = new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * major;
            for (var j = 0; j <= minorSegments; j++)
            {
                var v = 2f * MathF.PI * (j % minorSegments) / minorSegments;
                var dir = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(v), MathF.Sin(u) * MathF.Cos(v));
                var k = i * row + j;
                positions[k] = centre + dir * minor;
                normals[k] = dir;
                uvs[k] = new Vector2(i / (float)majorSegments, j / (float)minorSegments);
                colors[k] = color;
            }
        }

        var tris = new List<int>(majorSegments * minorSegments * 6);
        for (var i = 0; i < majorSegments; i++)
        {
            for (var j = 0; j < minorSegments; j++)
            {
                // Corners of one quad: b is the next step around the tube, c the next around the
                // ring and d both. The quad is split along a to d.
                var a = i * row + j;
                var b = a + 1;
                var c = a + row;
                var d = c + 1;
                Add(a, b, d);
                Add(a, d, c);
            }
        }

        void Add(int a, int b, int c)
        {
            // Outward front faces: (b - a) × (c - a) along the surface normal.
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The summed normals point outwards, so a negative product means the triangle faces
            // inwards, and swapping two corners turns it round. The loops above can thus pass
            // corners in either order.
            if (Vector3.Dot(n, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }

            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
        }

        var mesh = new Mesh("Ring") { Vertices = positions, Normals = normals, UV = uvs, Colors = colors, Triangles = tris.ToArray() };
        // Must follow the vertices, since the director chooses and aims its cuts by the renderers'
        // bounds.
        mesh.RecalculateBounds();
        return mesh;
    }
}
