/*
 * Builds enemy weapons and hangs them on a socket with the anchor points their attacks need.
 * Attach creates the object, takes its mesh from MeshFor and places either a muzzle or two trail
 * ends, at heights given by Anchors. MeshFor goes through a static cache and calls Build only for
 * a new combination of kind and colours. Build models each kind around the grip origin and leaves
 * sword and glaive blades to Blade. Anchors and Build hold separate numbers for the same weapon,
 * so a change of length has to be made in both.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Characters;

/// <summary>
/// Enemy weapons as separate objects for the weapon socket: the grip at the origin, the weapon along +y (the
/// socket turns +y forward in the rest pose). Meshes are built once per kind and colour and shared.
/// </summary>
public static class WeaponBuilder
{
    /// <summary>
    /// Shared by all figures: two enemies with the same kind and colours hold the same Mesh
    /// instance, so changing a mesh in place would change both weapons.
    /// </summary>
    private static readonly BuildCache<(WeaponKind, string), Mesh> Meshes = new();

    /// <summary>Trail anchors and muzzle positions along the weapon (grip space).</summary>
    public static (float Base, float Tip, float Muzzle) Anchors(WeaponKind kind) => kind switch
    {
        WeaponKind.Katana => (0.2f, 0.95f, 0f),
        WeaponKind.ShortSword => (0.15f, 0.7f, 0f),
        WeaponKind.Nodachi => (0.3f, 1.5f, 0f),
        WeaponKind.Scimitar => (0.15f, 0.85f, 0f),
        WeaponKind.Club => (0.45f, 0.95f, 0f),
        WeaponKind.Mace => (0.4f, 0.9f, 0f),
        WeaponKind.Glaive => (1.1f, 1.65f, 0f),
        WeaponKind.Gun => (0f, 0f, 0.5f),
        WeaponKind.Cannon => (0f, 0f, 0.85f),
        _ => (0.2f, 0.9f, 0f),
    };

    /// <summary>
    /// Decides which anchors Attach creates, so a new ranged kind has to be listed here as well as
    /// in Anchors and Build.
    /// </summary>
    public static bool IsRanged(WeaponKind kind) => kind is WeaponKind.Gun or WeaponKind.Cannon;

    /// <summary>Creates the weapon object under <paramref name="socket"/> with its anchors; returns it.</summary>
    public static SceneObject Attach(Transform socket, WeaponKind kind, Color metal, Color accent, out Transform? trailBase, out Transform? trailTip, out Transform? muzzle)
    {
        var go = socket.GameObject.CreateChild("Weapon");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFor(kind, metal, accent);
        r.Materials = [KitMaterials.Surface];
        var (b, t, m) = Anchors(kind);
        // Only one family of anchors is filled in below: ranged weapons leave both trail ends
        // null, the others leave the muzzle null, so callers must test before use.
        trailBase = trailTip = muzzle = null;
        if (IsRanged(kind))
        {
            // The muzzle points along the barrel: +y of the grip, which the socket turns forward.
            muzzle = go.CreateChild(HumanBones.BulletSpawnPoint, new Vector3(0, m, 0.06f)).Transform;
            // A turn of -90 degrees about x carries the muzzle's local +z onto the grip's +y, the
            // direction of the barrel.
            muzzle.LocalRotation = Engine.Mathematics.MathEx.AngleAxis(-90f, Vector3.UnitX);
        }
        else
        {
            trailBase = go.CreateChild("TrailBase", new Vector3(0, b, 0)).Transform;
            trailTip = go.CreateChild("TrailTip", new Vector3(0, t, 0)).Transform;
        }

        return go;
    }

    public static Mesh MeshFor(WeaponKind kind, Color metal, Color accent)
    {
        // Both colours are part of the key because they are painted into the mesh. The static
        // lambda captures nothing and gets its inputs through the tuple, so a lookup allocates no
        // closure.
        return Meshes.Get((kind, metal.ToHex() + accent.ToHex()), (kind, metal, accent), static a => Build(a.kind, a.metal, a.accent));
    }

    private static Mesh Build(WeaponKind kind, Color metal, Color accent)
    {
        var mb = new MeshBuilder();
        var grip = Color.Hex("#231E24");
        var wood = Color.Hex("#6B4A2E");
        // There is no default case: a kind missing here yields a mesh without geometry, although
        // Anchors would still return its fallback heights for it.
        switch (kind)
        {
            case WeaponKind.Katana:
            case WeaponKind.ShortSword:
            case WeaponKind.Nodachi:
            case WeaponKind.Scimitar:
            {
                // The blade starts at 0.14, on top of the guard, and its point rises 0.02 past its
                // length. A short sword thus ends at 0.14 + 0.55 + 0.02 = 0.71, close to its trail
                // tip of 0.7 in Anchors.
                var len = kind switch { WeaponKind.Nodachi => 1.25f, WeaponKind.ShortSword => 0.55f, WeaponKind.Scimitar => 0.7f, _ => 0.75f };
                var curve = kind == WeaponKind.Scimitar ? 0.14f : 0.05f;
                var width = kind == WeaponKind.Scimitar ? 0.07f : 0.045f;
                mb.Paint(grip).Cylinder(new Vector3(0, -0.12f, 0), new Vector3(0, 0.12f, 0), 0.022f, 0.022f, 6);
                mb.Paint(accent).Frustum(new Vector3(0, 0.12f, 0), new Vector3(0, 0.14f, 0), new Vector2(0.06f, 0.05f), new Vector2(0.06f, 0.05f), 8, smooth: false);
                Blade(mb, 0.14f, len, width, curve, metal);
                break;
            }

            case WeaponKind.Club:
                mb.Paint(wood).Cylinder(new Vector3(0, -0.25f, 0), new Vector3(0, 0.5f, 0), 0.028f, 0.04f, 7);
                mb.Paint(Color.Hex("#3B2A1C")).Frustum(new Vector3(0, 0.45f, 0), new Vector3(0, 0.98f, 0), new Vector2(0.065f), new Vector2(0.105f), 8, smooth: false);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.Tau / 8f;
                    // Eight studs stand 45 degrees apart and alternate between two rings, even
                    // ones at height 0.6 and odd ones at 0.78.
                    var p = new Vector3(MathF.Cos(a) * 0.1f, 0.6f + (i % 2) * 0.18f, MathF.Sin(a) * 0.1f);
                    // Scaling x and z but not y keeps each stud level while it runs outward from
                    // radius 0.1 to 0.145.
                    mb.Paint(metal).Cylinder(p, p * new Vector3(1.45f, 1f, 1.45f), 0.022f, 0.002f, 4, smooth: false);
                }

                break;
            case WeaponKind.Mace:
                mb.Paint(wood).Cylinder(new Vector3(0, -0.15f, 0), new Vector3(0, 0.7f, 0), 0.025f, 0.03f, 6);
                mb.Paint(metal).Ellipsoid(new Vector3(0, 0.8f, 0), new Vector3(0.13f), 8, 5, smooth: false);
                break;
            case WeaponKind.Glaive:
                mb.Paint(wood).Cylinder(new Vector3(0, -0.6f, 0), new Vector3(0, 1.15f, 0), 0.025f, 0.025f, 6);
                mb.Paint(accent).Cylinder(new Vector3(0, 1.1f, 0), new Vector3(0, 1.18f, 0), 0.04f, 0.04f, 6);
                // The blade begins where the accent collar ends, at 1.18, so moving one means
                // moving the other.
                Blade(mb, 1.18f, 0.5f, 0.09f, 0.12f, metal);
                break;
            case WeaponKind.Gun:
            case WeaponKind.Cannon:
            {
                // The factor multiplies positions as well as sizes, so the cannon grows about the
                // grip origin: the barrel ends at 0.5 for the gun and 0.8 for the cannon.
                var s = kind == WeaponKind.Cannon ? 1.6f : 1f;
                mb.Paint(grip).Box(new Vector3(0, -0.02f, -0.02f) * s, new Vector3(0.04f, 0.1f, 0.07f) * s);
                mb.Paint(metal).Box(new Vector3(0, 0.12f, 0.05f) * s, new Vector3(0.07f, 0.28f, 0.09f) * s);
                mb.Paint(Color.Hex("#2A2A30")).Cylinder(new Vector3(0, 0.2f, 0.06f) * s, new Vector3(0, 0.5f, 0.06f) * s, 0.024f * s, 0.024f * s, 8);
                mb.Paint(accent).Box(new Vector3(0, 0.2f, 0.105f) * s, new Vector3(0.03f, 0.12f, 0.02f) * s);
                break;
            }
        }

        return mb.ToMesh("Weapon " + kind);
    }

    /// <summary>A single-edged, slightly curved blade with a ridge: a strip of segments bending back toward the tip.</summary>
    internal static void Blade(MeshBuilder mb, float start, float length, float width, float curve, Color color, int segments = 6, float thickness = 0.012f, Color? edge = null)
    {
        var edgeColor = edge ?? color;
        for (var i = 0; i < segments; i++)
        {
            // One segment's t1 is the next one's t0, so neighbouring cross-sections meet without a
            // gap.
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            var y0 = start + t0 * length;
            var y1 = start + t1 * length;
            // The backward bend grows with the square of t: a curve of 0.05 gives 0.0125 halfway
            // and the full 0.05 at the tip, so the blade leaves the guard straight.
            var z0 = -curve * t0 * t0;
            var z1 = -curve * t1 * t1;
            var w0 = width * (1f - 0.25f * t0);
            // Width shrinks by up to a quarter along the blade, then drops to 0.002 at the last
            // section. With six segments a width of 0.045 is still about 0.036 at t = 5/6, so the
            // point forms within the final segment.
            var w1 = i == segments - 1 ? 0.002f : width * (1f - 0.25f * t1);
            // Edge at +z (the cutting side), spine at -z; the tip segment closes to a point on the edge side.
            var e0 = new Vector3(0, y0, z0 + w0 * 0.5f);
            var e1 = new Vector3(0, y1 + (i == segments - 1 ? 0.02f : 0f), z1 + w1 * 0.5f);
            var s0 = new Vector3(0, y0, z0 - w0 * 0.5f);
            var s1 = new Vector3(0, y1, z1 - w1 * 0.5f);
            // The ridge lies a tenth of the width behind the centre line and stands out by
            // thickness on either side, so the blade is twice that value across.
            var l0 = new Vector3(-thickness, y0, z0 - w0 * 0.1f);
            var l1 = new Vector3(-thickness, y1, z1 - w1 * 0.1f);
            var r0 = new Vector3(thickness, y0, z0 - w0 * 0.1f);
            var r1 = new Vector3(thickness, y1, z1 - w1 * 0.1f);
            mb.Paint(edgeColor);
            // Four faces per segment join edge, ridges and spine into a kite-shaped section. The
            // last argument points away from the blade on that face's side, so it must change
            // along with the corners.
            mb.Quad(e0, e1, l1, l0, new Vector3(-1, 0, 1));
            mb.Quad(e0, r0, r1, e1, new Vector3(1, 0, 1));
            mb.Paint(color);
            mb.Quad(l0, l1, s1, s0, new Vector3(-1, 0, -1));
            mb.Quad(r0, s0, s1, r1, new Vector3(1, 0, -1));
            if (i == 0)
            {
                // The side faces leave the strip open at both ends; these two triangles close the
                // bottom, and the pair below closes the tip.
                mb.Triangle(e0, l0, s0, -Vector3.UnitY);
                mb.Triangle(e0, s0, r0, -Vector3.UnitY);
            }

            if (i == segments - 1)
            {
                mb.Triangle(e1, l1, s1, Vector3.UnitY);
                mb.Triangle(e1, s1, r1, Vector3.UnitY);
            }
        }
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache() => Meshes.Clear();
}
