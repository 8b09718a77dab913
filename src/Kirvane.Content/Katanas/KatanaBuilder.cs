/*
 * Turns a KatanaStyle into scene templates: Build makes the katana and BuildScabbard its sheath.
 * Build gets the geometry from BuildMesh, then adds anchors, trail and slash particles and stores
 * them in the KatanaRig, through which other code reaches them. The origin lies at the top of the
 * handle, with the handle below it and the blade rising along +y while curving toward -z.
 * BuildMesh, Guard and EdgeGlow share one MeshBuilder whose SubMesh setting persists, so a step
 * that switches to the glowing sub-mesh 1 has to return to 0 before lit parts follow.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Katanas;

/// <summary>
/// Builds a katana template from a style: handle with a wrap, guard, collar and blade in one mesh (sub-mesh 0 lit,
/// sub-mesh 1 self-lit glow), the trail ribbon between the blade's base and tip, and the slash burst.
/// </summary>
public static class KatanaBuilder
{
    /// <summary>
    /// Height of the blade's foot above the origin; guard and collar fill the gap, the tallest
    /// guard body being the emitter ring that ends at 0.045.
    /// </summary>
    public const float BladeStart = 0.05f;
    /// <summary>
    /// Puts the tip at y = 0.85. The scabbard's measures are fixed numbers and don't follow a
    /// change here.
    /// </summary>
    public const float BladeLength = 0.8f;
    public const float HandleLength = 0.27f;

    public static SceneObject Build(KatanaStyle style)
    {
        var root = SceneObject.CreateTemplate("Katana " + style.Skin);
        var rig = root.AddComponent<KatanaRig>();
        rig.Skin = style.Skin;
        rig.BaseColor = style.Fx;
        rig.BladeLength = BladeLength;

        var model = root.CreateChild("Model");
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = BuildMesh(style);
        // The position in this list is the sub-mesh index: lit surface for 0, glow for 1. Swapping
        // them would make the steel glow.
        r.Materials = [KitMaterials.Surface, KitMaterials.Glow(Color.White)];
        rig.Renderer = r;

        // Handle, Guard and Blade are empty markers at the middle of their parts (the blade's at y
        // = 0.45). The visible mesh belongs to Model, so moving a marker doesn't move any
        // geometry.
        rig.Handle = root.CreateChild("Handle", new Vector3(0, -HandleLength * 0.5f, 0)).Transform;
        rig.Guard = root.CreateChild("Guard", new Vector3(0, 0.01f, 0)).Transform;
        rig.Blade = root.CreateChild("Blade", new Vector3(0, BladeStart + BladeLength * 0.5f, 0)).Transform;
        rig.TrailBase = root.CreateChild("TrailBase", new Vector3(0, BladeStart + BladeLength * 0.3f, 0)).Transform;
        // The z offset follows the curve of the blade, whose tip has drifted to about -0.05.
        rig.TrailTip = root.CreateChild("TrailTip", new Vector3(0, BladeStart + BladeLength, -0.045f)).Transform;

        // The ribbon itself starts further out than the anchor: a streak along the outer blade reads as the
        // edge's path, a ribbon from near the guard as a sheet across the view.
        var trailObject = rig.TrailBase.GameObject.CreateChild("Trail", new Vector3(0, BladeLength * 0.3f, 0));
        // The trail object sits 0.24 above TrailBase, itself at y = 0.29, so the ribbon spans 0.53
        // to 0.85.
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Tip = rig.TrailTip;
        trail.Material = KitMaterials.Additive(Color.White);
        // Additive over a bright room turns a dense ribbon into a white sheet: keep it thin and short-lived.
        trail.StartColor = style.TrailStart.WithAlpha(style.TrailStart.A * 0.6f);
        trail.EndColor = style.TrailEnd;
        // The cap decides for all the styles in KatanaStyles, whose lifetimes run from 0.18 to
        // 0.3; a style's own value counts only below 0.14.
        trail.Lifetime = MathF.Min(style.TrailLifetime, 0.14f);
        trail.Taper = 0.85f;
        trail.MinVertexDistance = 0.02f;
        trail.MaxPoints = 48;
        rig.TrailObject = trailObject;
        rig.Trail = trail;

        var fxObject = root.CreateChild("SlashFx", new Vector3(0, BladeStart + BladeLength * 0.6f, 0));
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Material = KitMaterials.Additive(Color.White);
        // With no loop, no start on awake and a rate of zero, particles come only from the single
        // burst, each time something plays the system.
        fx.Looping = false;
        fx.PlayOnAwake = false;
        fx.Duration = 0.3f;
        fx.RateOverTime = 0f;
        fx.Bursts = [new ParticleBurst(0f, style.Energy ? 14 : 10)];
        fx.StartLifetime = new FloatRange(0.25f, 0.5f);
        fx.StartSpeed = new FloatRange(1f, 3f);
        fx.StartSize = new FloatRange(0.03f, 0.08f);
        fx.StartColor = style.Fx;
        fx.StartColorAlt = style.FxAlt;
        fx.GravityModifier = style.FxGravity;
        fx.Drag = 2f;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.25f;
        fx.SizeOverLifetimeEnd = 0.2f;
        // Leaves room for two overlapping bursts of the larger kind (2 × 14 = 28), as particles
        // can outlive a quick follow-up strike.
        fx.MaxParticles = 32;
        rig.SlashFx = fx;
        return root;
    }

    /// <summary>
    /// Paint sets the colour of the shape chained after it, so each part names its own. Needs only
    /// the style, and can be called without building a template.
    /// </summary>
    public static Mesh BuildMesh(KatanaStyle s)
    {
        var mb = new MeshBuilder();
        // Handle: wrap with diamond bands, pommel cap.
        mb.Paint(s.Wrap).Cylinder(new Vector3(0, -HandleLength, 0), new Vector3(0, 0, 0), 0.021f, 0.023f, 8);
        for (var i = 0; i < 5; i++)
        {
            // Five bands at y = -0.24, -0.19, -0.14, -0.09 and -0.04; the last ends at -0.028,
            // still on the handle. The numbers suit a HandleLength of 0.27.
            var y = -HandleLength + 0.03f + i * 0.05f;
            mb.Paint(s.WrapAccent).Frustum(new Vector3(0, y, 0), new Vector3(0, y + 0.012f, 0), new Vector2(0.0245f), new Vector2(0.0245f), 4, smooth: false, twistDegrees: 45f);
        }

        mb.Paint(s.Guard).Cylinder(new Vector3(0, -HandleLength - 0.02f, 0), new Vector3(0, -HandleLength, 0), 0.026f, 0.024f, 8);

        Guard(mb, s);
        // Collar.
        mb.Paint(s.Energy ? s.WrapAccent : Color.Hex("#C9A227")).Box(new Vector3(0, 0.035f, -0.004f), new Vector3(0.02f, 0.03f, 0.035f));

        if (s.Energy)
        {
            // A bright core inside a coloured halo, both self-lit.
            mb.SubMesh = 1;
            mb.Paint(s.Edge).Cylinder(new Vector3(0, BladeStart, 0), new Vector3(0, BladeStart + BladeLength, 0), 0.011f, 0.011f, 8);
            // The halo starts 0.01 below the core and ends 0.02 above it, so it encloses both
            // ends.
            mb.Paint(s.Blade).Cylinder(new Vector3(0, BladeStart - 0.01f, 0), new Vector3(0, BladeStart + BladeLength + 0.02f, 0), 0.026f, 0.022f, 10);
            mb.SubMesh = 0;
        }
        else
        {
            // A glowing edge gets the plain blade colour here, because the strip added below
            // supplies the edge colour.
            WeaponBuilder.Blade(mb, BladeStart, BladeLength, 0.036f, 0.05f, s.Blade, segments: 8, thickness: 0.008f, edge: s.GlowingEdge ? s.Blade : s.Edge);
            if (s.GlowingEdge)
            {
                // The edge strip glows: a thin self-lit blade laid just in front of the edge.
                mb.SubMesh = 1;
                EdgeGlow(mb, s.Edge);
                mb.SubMesh = 0;
            }
        }

        return mb.ToMesh("Katana " + s.Skin);
    }

    /// <summary>
    /// Lays eight short bars along the blade's front. The 0.036 width, 0.05 curve and 8 segments
    /// repeat the values given to WeaponBuilder.Blade and must change with them, or the strip
    /// leaves the edge.
    /// </summary>
    private static void EdgeGlow(MeshBuilder mb, Color c)
    {
        const int segments = 8;
        for (var i = 0; i < segments; i++)
        {
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            var y0 = BladeStart + t0 * BladeLength;
            var y1 = BladeStart + t1 * BladeLength;
            // Curve plus half the tapering width: z is 0.018 at the foot and 0.003 halfway up.
            // Each bar ends where the next begins because both use the same formula.
            var z0 = -0.05f * t0 * t0 + 0.036f * (1f - 0.25f * t0) * 0.5f;
            // At the tip the half width drops to 0.001 instead of 0.0135, bringing the strip to a
            // point at z = -0.049.
            var z1 = -0.05f * t1 * t1 + (i == segments - 1 ? 0.001f : 0.036f * (1f - 0.25f * t1) * 0.5f);
            mb.Paint(c).Frustum(new Vector3(0, y0, z0), new Vector3(0, y1, z1), new Vector2(0.0035f, 0.004f), new Vector2(0.0035f, 0.004f), 4, smooth: false);
        }
    }

    /// <summary>
    /// Most shapes fill y = 0 to 0.018, between handle and collar. A value without a case adds no
    /// guard and raises no error.
    /// </summary>
    private static void Guard(MeshBuilder mb, KatanaStyle s)
    {
        var c = s.Guard;
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(0, 0.018f, 0);
        switch (s.GuardShape)
        {
            case GuardShape.Round:
                mb.Paint(c).Frustum(from, to, new Vector2(0.045f, 0.05f), new Vector2(0.045f, 0.05f), 12);
                break;
            case GuardShape.Octagon:
                // Half of an octagon's 45 degree step, which turns its flat sides to face the
                // axes.
                mb.Paint(c).Frustum(from, to, new Vector2(0.05f), new Vector2(0.05f), 8, smooth: false, twistDegrees: 22.5f);
                mb.Paint(s.WrapAccent).Frustum(to, to + new Vector3(0, 0.004f, 0), new Vector2(0.03f), new Vector2(0.028f), 8, smooth: false, twistDegrees: 22.5f);
                break;
            case GuardShape.Lobed:
                for (var i = 0; i < 4; i++)
                {
                    var a = i * MathF.PI / 2f + MathF.PI / 4f;
                    // The lobes stand on the diagonals about 0.035 from their neighbours, less
                    // than two radii of 0.026, so they merge without a centre disc.
                    var o = new Vector3(MathF.Cos(a) * 0.025f, 0, MathF.Sin(a) * 0.025f);
                    mb.Paint(c).Frustum(from + o, to + o, new Vector2(0.026f), new Vector2(0.026f), 8);
                }

                break;
            case GuardShape.Spiked:
                mb.Paint(c).Frustum(from, to, new Vector2(0.035f), new Vector2(0.035f), 6, smooth: false);
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.Tau / 6f;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    // Spikes start at 0.03, inside the 0.035 hub, so no gap shows at their root.
                    mb.Paint(s.WrapAccent).Cylinder(d * 0.03f + new Vector3(0, 0.009f, 0), d * 0.065f + new Vector3(0, 0.009f, 0), 0.008f, 0.001f, 4, smooth: false);
                }

                break;
            case GuardShape.Flame:
                mb.Paint(c).Frustum(from, to, new Vector2(0.038f), new Vector2(0.038f), 10, smooth: false);
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5f;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    // The tongues also root inside the disc, then lean out to 0.05 while rising to
                    // y = 0.04.
                    mb.Paint(s.Edge).Cylinder(d * 0.032f, d * 0.05f + new Vector3(0, 0.04f, 0), 0.012f, 0.001f, 4, smooth: false);
                }

                break;
            case GuardShape.Crystal:
                mb.Paint(c).Ellipsoid(new Vector3(0, 0.01f, 0), new Vector3(0.06f, 0.016f, 0.035f), 6, 2, smooth: false);
                break;
            case GuardShape.Block:
                mb.Paint(c).Box(new Vector3(0, 0.01f, 0), new Vector3(0.03f, 0.02f, 0.1f));
                mb.SubMesh = 1;
                // The glowing box is slightly wider and longer than the block but thinner, so it
                // shows as a stripe around it; equal sizes would make the faces coincide.
                mb.Paint(s.Edge).Box(new Vector3(0, 0.01f, 0), new Vector3(0.032f, 0.006f, 0.104f));
                mb.SubMesh = 0;
                break;
            case GuardShape.Emitter:
                // Hilt of a light blade: a ribbed metal tube with an emitter ring instead of a disc.
                mb.Paint(c).Cylinder(new Vector3(0, -0.02f, 0), new Vector3(0, 0.03f, 0), 0.028f, 0.03f, 10);
                // The ring reaches 0.045 and the halo begins at 0.04, so the light rises from
                // inside it.
                mb.Paint(s.WrapAccent).Cylinder(new Vector3(0, 0.03f, 0), new Vector3(0, 0.045f, 0), 0.032f, 0.026f, 10);
                break;
        }
    }

    /// <summary>The scabbard: black lacquer with rings in the skin's accent; hangs along +y like the blade it holds.</summary>
    public static SceneObject BuildScabbard(KatanaStyle s)
    {
        var root = SceneObject.CreateTemplate("Scabbard " + s.Skin);
        var mb = new MeshBuilder();
        var lacquer = Color.Hex("#15131A");
        // The body leans toward -z as it rises to follow the blade's curve, and its length to 0.86
        // takes in a blade that ends at 0.85.
        mb.Paint(lacquer).Frustum(new Vector3(0, 0.02f, -0.005f), new Vector3(0, 0.86f, -0.04f), new Vector2(0.018f, 0.03f), new Vector2(0.014f, 0.024f), 8);
        mb.Paint(s.WrapAccent).Frustum(new Vector3(0, 0, -0.004f), new Vector3(0, 0.04f, -0.006f), new Vector2(0.021f, 0.033f), new Vector2(0.021f, 0.033f), 8);
        mb.Paint(s.Guard).Frustum(new Vector3(0, 0.84f, -0.039f), new Vector3(0, 0.88f, -0.042f), new Vector2(0.017f, 0.027f), new Vector2(0.012f, 0.02f), 8);
        mb.Paint(s.WrapAccent).Frustum(new Vector3(0, 0.2f, -0.01f), new Vector3(0, 0.22f, -0.011f), new Vector2(0.0195f, 0.032f), new Vector2(0.0195f, 0.032f), 8);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("Scabbard " + s.Skin);
        // One material is enough because every scabbard part stays in sub-mesh 0.
        r.Materials = [KitMaterials.Surface];
        // The half turn about X points the marker's +y out of the opening, away from the
        // scabbard's body.
        root.CreateChild("Mouth", new Vector3(0, 0, 0)).Transform.LocalRotation = MathEx.AngleAxis(180f, Vector3.UnitX);
        return root;
    }
}
