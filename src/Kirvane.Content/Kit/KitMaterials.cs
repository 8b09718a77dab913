using Kirvane.Content.Themes;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Kit;

/// <summary>
/// The kit's shared materials, made once per look. Surfaces carry their colour in the vertex colours, so a handful
/// of materials serves every model; only rim light, glow and the cut face differ.
/// </summary>
public static class KitMaterials
{
    public const string CutFaceColorProperty = "_CutFaceColor";
    public const string BloodColorProperty = "_BloodColor";

    private static readonly BuildCache<string, Material> Cache = new();

    /// <summary>Lit vertex colours with a faint neutral rim: props, rooms, weapons.</summary>
    public static Material Surface => Get("surface", () => Lit("Surface", Color.White * 0.25f, 4f));

    /// <summary>An enemy body: lit vertex colours with a strong rim in the theme's pale tint; knows its cut-face and blood colours.</summary>
    public static Material Body(EnemyPalette p) => Get("body." + p.Theme, () =>
    {
        var m = Lit("Body " + p.Theme, p.Rim, 2.2f);
        // A little self-light keeps the body colour saturated in the dark stages.
        m.SetColor(Material.EmissionProperty, p.Body * 0.12f);
        m.SetColor(CutFaceColorProperty, p.CutFace);
        m.SetColor(BloodColorProperty, p.Blood);
        return m;
    });

    /// <summary>The inside of a cut for an enemy theme (the slicer gives cap triangles this material).</summary>
    public static Material CutFace(EnemyPalette p) => Get("cut." + p.Theme, () =>
    {
        var m = new Material(ShaderKind.CutFace, "Cut face " + p.Theme) { Color = p.CutFace };
        m.SetColor(Material.EmissionProperty, p.CutFace * 0.6f);
        return m;
    });

    /// <summary>Cut face of plain props: pale wood or stone.</summary>
    public static Material PropCutFace => Get("cut.prop", () => new Material(ShaderKind.CutFace, "Cut face prop") { Color = Color.Hex("#F2E3C6") });

    /// <summary>
    /// Self-lit colour (neon, energy blades, markings that glow): the vertex colours times <paramref name="c"/>, unlit.
    /// No emission on top, or every glow would burn out to white.
    /// </summary>
    public static Material Glow(Color c) => Get("glow." + c.ToHex(), () =>
    {
        var m = new Material(ShaderKind.Unlit, "Glow " + c.ToHex()) { Color = c };
        m.SetColor(Material.EmissionProperty, Color.Black);
        return m;
    });

    /// <summary>See-through surfaces (glass, energy halos).</summary>
    public static Material Translucent(Color c, float alpha) => Get("glass." + c.ToHex() + alpha.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), () =>
    {
        var m = new Material(ShaderKind.Transparent, "Translucent " + c.ToHex()) { Color = c };
        m.SetFloat(Material.AlphaProperty, alpha);
        return m;
    });

    /// <summary>Additive particles and trails in a colour.</summary>
    public static Material Additive(Color c) => Get("add." + c.ToHex(), () => new Material(ShaderKind.ParticleAdditive, "Additive " + c.ToHex()) { Color = c });

    private static Material Lit(string name, Color rim, float rimPower)
    {
        var m = new Material(ShaderKind.Lit, name) { Color = Color.White };
        m.SetColor(Material.RimColorProperty, rim);
        m.SetFloat(Material.RimPowerProperty, rimPower);
        m.SetColor(Material.EmissionProperty, Color.Black);
        return m;
    }

    private static Material Get(string key, Func<Material> make) => Cache.Get(key, make, static m => m());

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache() => Cache.Clear();
}
