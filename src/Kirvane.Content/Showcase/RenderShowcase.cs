/*
 * Builds the whole render showcase scene in one pass: light, main camera, set, effects, an
 * off-stage preview and finally the director that animates them. Models come from ShowcaseModels,
 * and most effects are configured here on fresh objects. The locals kept along the way, such as
 * the glass material, the blade pivot and the blood system, are handed to ShowcaseDirector at the
 * end. ShowcaseUi.Build comes last because it needs both that director and the preview texture.
 * Several positions depend on each other, so moving a prop can mean moving its effect too.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Showcase;

/// <summary>
/// The scene "RenderShowcase": lit and skinned models, a fading glass block, a cut barrel, embers, blood
/// bursts, a katana trail, a lightning arc, a line ring and a UI panel (texts, buttons, bars, a scroll list,
/// a 3D preview and the joystick), in the tutorial dojo's colours.
/// </summary>
public static class RenderShowcase
{
    public const string Name = "RenderShowcase";

    public static void Build(Scene scene)
    {
        ShowcaseModels.DojoDaylight(scene, 0.6f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        camObj.Transform.Position = new Vector3(0f, 3.1f, -5.2f);
        camObj.Transform.LookAt(new Vector3(0f, 0.6f, 2.4f));

        // Color paints the first plane and Paint switches the colour for the shapes added
        // afterwards, so the strips in the loop come out darker than the boards.
        var floor = new MeshBuilder { Color = Color.Hex("#C89B6D") }.Plane(Vector3.Zero, 16f, 24f).Paint(Color.Hex("#B3875B"));
        for (var i = -7; i <= 7; i += 2)
        {
            // Strips lie at x -7, -5 and so on up to 7. The 0.002 lift keeps them from sharing a
            // plane with the floor, which would make the two surfaces flicker.
            floor.Plane(new Vector3(i, 0.002f, 0), 0.06f, 24f);
        }

        // The material is white because the colours are already in the mesh; a tinted material
        // would shift the boards and the strips alike.
        ShowcaseModels.Static("Floor", floor.ToMesh("Floor"), ShowcaseModels.Lit("#FFFFFF", 0f), new Vector3(0, 0, 4));
        var wall = new MeshBuilder { Color = Color.Hex("#F4EDE0") }.Box(Vector3.Zero, new Vector3(16f, 4f, 0.3f)).Paint(Color.Hex("#8C5A3C"));
        for (var i = -6; i <= 6; i += 3)
        {
            // Posts stand at x -6, -3, 0, 3 and 6. The wall is 0.3 thick, so its near face is at z
            // -0.15, and a post 0.1 deep centred on -0.2 rests exactly against it, towards the
            // camera.
            wall.Box(new Vector3(i, 0, -0.2f), new Vector3(0.25f, 4f, 0.1f));
        }

        ShowcaseModels.Static("Wall", wall.ToMesh("Wall"), ShowcaseModels.Lit("#FFFFFF", 0f), new Vector3(0, 2f, 9f));
        // One mesh serves both pillars. Its cap is centred at 2.65 and 0.12 thick, so the top is
        // at 2.71, a height the lightning below relies on.
        var pillar = new MeshBuilder { Color = Color.Hex("#B8322A") }.Cylinder(Vector3.Zero, new Vector3(0, 2.6f, 0), 0.22f, 0.22f, 10, smooth: false)
            .Paint(Color.Hex("#3A2A24")).Box(new Vector3(0, 2.65f, 0), new Vector3(0.7f, 0.12f, 0.7f)).ToMesh("Pillar");
        var left = ShowcaseModels.Static("PillarL", pillar, ShowcaseModels.Lit("#FFFFFF"), new Vector3(-2.6f, 0, 4.5f));
        var right = ShowcaseModels.Static("PillarR", pillar, ShowcaseModels.Lit("#FFFFFF"), new Vector3(2.6f, 0, 4.5f));
        left.GetComponent<MeshRenderer>()!.BlobShadow = true;
        right.GetComponent<MeshRenderer>()!.BlobShadow = true;

        var ball = new MeshBuilder { Color = Color.Hex("#E8B923") }.Ellipsoid(Vector3.Zero, new Vector3(0.45f), 14, 10, smooth: false).ToMesh("Ball");
        // The height equals the ball's radius of 0.45, so it rests on the floor.
        var ballObj = ShowcaseModels.Static("Ball", ball, ShowcaseModels.Lit("#FFFFFF", 0.5f), new Vector3(-1.2f, 0.45f, 3.2f));
        ballObj.GetComponent<MeshRenderer>()!.BlobShadow = true;

        // Kept in a local because the director changes the fade on this same material object;
        // giving the glass another material would leave it unanimated.
        var glassMat = new Material(ShaderKind.Transparent, "Glass") { Color = Color.Hex("#38E8FF").WithAlpha(0.7f) };
        glassMat.SetColor(Material.EmissionProperty, new Color(0.05f, 0.2f, 0.25f));
        var glass = ShowcaseModels.Static("Glass", new MeshBuilder().Box(Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f)).ToMesh("Glass"), glassMat, new Vector3(-0.95f, 0.4f, 1.0f));
        glass.Transform.Rotation = MathEx.AngleAxis(30f, MathEx.Up);

        ShowcaseModels.CutBarrel("CutBarrel", new Vector3(1.7f, 0, 1.6f));

        var hero = ShowcaseModels.Figure("Figure", new Vector3(0.3f, 0, 2.6f), Color.Hex("#3B6FE0"), Color.Hex("#2F5BC4"));
        var smr = hero.GetComponent<SkinnedMeshRenderer>()!;

        // The line ring around the figure.
        var ringObj = hero.CreateChild("Ring");
        var ring = ringObj.AddComponent<LineRenderer>();
        // Points are relative to the figure, so the ring follows it when the director walks it
        // about.
        ring.UseWorldSpace = false;
        ring.Loop = true;
        ring.StartWidth = ring.EndWidth = 0.05f;
        ring.StartColor = ring.EndColor = Color.Hex("#FFD23F");
        ring.Material = new Material(ShaderKind.ParticleAdditive, "Ring");
        for (var i = 0; i < 32; i++)
        {
            // Spreads 32 points evenly over a full turn: i = 8 gives a quarter turn and the point
            // (0, 0.03, 0.75). The last point stops one step short of the first, and Loop draws
            // the closing segment.
            var a = i / 32f * MathF.PI * 2f;
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * 0.75f, 0.03f, MathF.Sin(a) * 0.75f));
        }

        // The katana sweeping in front of the view, with its trail.
        var pivot = new SceneObject("BladePivot");
        pivot.Transform.Position = new Vector3(0.3f, 2.5f, -1.2f);
        var katana = ShowcaseModels.Katana("Katana", Color.Hex("#DDE6EE"));
        // Keeping the local position puts the handle on the pivot, so rotating the pivot swings
        // the blade around its grip.
        katana.Transform.SetParent(pivot.Transform, worldPositionStays: false);
        // Relies on the child names that ShowcaseModels.Katana gives. The trail sits on Base and
        // refers to Tip, so its ribbon spans the blade between the two.
        var baseT = katana.Transform.Find("Base")!;
        var trail = baseT.GameObject.AddComponent<TrailRenderer>();
        trail.Tip = katana.Transform.Find("Tip");
        trail.Lifetime = 0.22f;
        trail.StartColor = Color.Hex("#F2FBFF").WithAlpha(0.9f);
        trail.EndColor = Color.Hex("#7FD4FF").WithAlpha(0f);
        trail.Material = new Material(ShaderKind.ParticleAlpha, "Trail");

        // Embers over a brazier.
        var brazier = ShowcaseModels.Static("Brazier", new MeshBuilder { Color = Color.Hex("#3A2A24") }.Cylinder(Vector3.Zero, new Vector3(0, 0.5f, 0), 0.3f, 0.3f, 10, smooth: false).ToMesh("Brazier"), ShowcaseModels.Lit("#FFFFFF"), new Vector3(2.2f, 0, 3.6f));
        var embersObj = brazier.CreateChild("Embers", new Vector3(0, 0.5f, 0));
        // Turns the emitter a quarter about x so that its z axis stands upright, and the 18 degree
        // spread opens around the vertical.
        embersObj.Transform.LocalRotation = MathEx.FromEuler(-90f, 0, 0);
        var embers = embersObj.AddComponent<ParticleSystem>();
        embers.Material = new Material(ShaderKind.ParticleAdditive, "Embers");
        embers.RateOverTime = 45f;
        embers.StartLifetime = new FloatRange(0.8f, 1.6f);
        embers.StartSpeed = new FloatRange(0.8f, 1.8f);
        embers.StartSize = new FloatRange(0.08f, 0.2f);
        embers.StartColor = Color.Hex("#FFB347");
        embers.StartColorAlt = Color.Hex("#FF5A1F");
        embers.ShapeAngle = 18f;
        embers.ShapeRadius = 0.2f;
        // A slightly negative value lets the embers drift up instead of falling.
        embers.GravityModifier = -0.05f;
        embers.SizeOverLifetimeEnd = 0.2f;
        embers.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));

        // Blood from the cut barrel, in bursts.
        var bloodObj = new SceneObject("Blood");
        bloodObj.Transform.Position = new Vector3(1.7f, 0.7f, 1.6f);
        var blood = bloodObj.AddComponent<ParticleSystem>();
        blood.Material = new Material(ShaderKind.ParticleAlpha, "Blood");
        blood.Shape = ParticleShape.Hemisphere;
        blood.Duration = 1.5f;
        // With no steady rate, blood comes only from the burst of 24 set here and from the
        // director's Emit calls.
        blood.RateOverTime = 0f;
        blood.Bursts = [new ParticleBurst(0f, 24)];
        blood.StartLifetime = new FloatRange(0.6f, 1.1f);
        blood.StartSpeed = new FloatRange(1.5f, 3.2f);
        blood.StartSize = new FloatRange(0.07f, 0.16f);
        blood.StartColor = Color.Hex("#D7263D");
        blood.StartColorAlt = Color.Hex("#8E0F24");
        blood.GravityModifier = 1f;
        // Stays opaque for the first 70% of a particle's life and then fades out: one living 1 s
        // begins to fade at 0.7 s.
        blood.ColorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));

        // A lightning arc between the pillar tops.
        var boltObj = new SceneObject("Lightning");
        var bolt = boltObj.AddComponent<LightningBolt>();
        // Both ends share the pillars' x and z, and 2.75 is just above the caps at 2.71. Move the
        // pillars and these points have to move as well.
        bolt.StartPoint = new Vector3(-2.6f, 2.75f, 4.5f);
        bolt.EndPoint = new Vector3(2.6f, 2.75f, 4.5f);
        bolt.Segments = 18;
        bolt.Branches = 3;
        bolt.GlowColor = Color.Hex("#8A4FD8");
        bolt.CoreColor = Color.Hex("#F3E8FF");

        // The 3D preview: a second camera looking at a katana far from the set, drawing into a texture.
        var preview = new RenderTexture(320, 232, "Preview");
        // The preview set stands 50 units to the side, and its camera sees no further than 10
        // units, so the dojo cannot appear in the texture. Camera, spin object and katana must
        // stay together if this place is changed.
        var previewCamObj = new SceneObject("Preview Camera");
        previewCamObj.Transform.Position = new Vector3(50f, 1f, -1.7f);
        previewCamObj.Transform.LookAt(new Vector3(50f, 1f, 0.1f));
        var previewCam = previewCamObj.AddComponent<Camera>();
        previewCam.TargetTexture = preview;
        previewCam.ClearMode = CameraClearMode.SolidColor;
        previewCam.BackgroundColor = Color.Hex("#1B1C2C");
        previewCam.FieldOfView = 40f;
        previewCam.FarClip = 10f;
        var previewKatana = ShowcaseModels.Katana("PreviewKatana", Color.Hex("#9BE7FF"));
        var spin = new SceneObject("PreviewSpin");
        spin.Transform.Position = new Vector3(50f, 1f, 0f);
        previewKatana.Transform.SetParent(spin.Transform, worldPositionStays: false);
        // The katana reaches from about 0 to 1.3 along z. Pulling it back by 0.7 puts the spin
        // axis near its middle, so it turns in place instead of swinging around the handle.
        previewKatana.Transform.LocalPosition = new Vector3(0, 0, -0.7f);

        var director = new SceneObject("Director").AddComponent<ShowcaseDirector>();
        director.Figure = hero.Transform;
        // Bones keep the order of the array in ShowcaseModels.Figure, which the director addresses
        // by index.
        director.Bones = smr.Bones;
        director.Blade = pivot.Transform;
        director.PreviewKatana = spin.Transform;
        director.Glass = glassMat;
        director.Blood = blood;
        director.Bolt = bolt;
        ShowcaseUi.Build(director, preview);
    }
}
