/*
 * Creates material tweens: the public methods pack their end value into a Vector4 with a matching
 * kind, and Make checks it, rents a MaterialTween, fills it and passes it to Tweening.Start. Each
 * refusal returns a default handle, and all checks come before the rent, so a refused call takes
 * nothing from the pool.
 */
using System.Numerics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// Material property tweens (colours, alphas, numbers, vectors by property name). The material is the tween's
/// target; link the tween to the renderer's object (SetLink) so that it dies with it.
/// </summary>
public static class MaterialTweens
{
    /// <summary>Tweens the main colour (<see cref="Material.ColorProperty"/>).</summary>
    public static TweenHandle TweenColor(this Material material, Color end, float duration, Ease? ease = null) =>
        Make(material, Material.ColorProperty, MaterialValueKind.Color, end.ToVector4(), duration, ease);

    public static TweenHandle TweenColor(this Material material, string property, Color end, float duration, Ease? ease = null) =>
        Make(material, property, MaterialValueKind.Color, end.ToVector4(), duration, ease);

    /// <summary>Tweens only the alpha of a colour property (a fade).</summary>
    public static TweenHandle TweenAlpha(this Material material, string property, float alpha, float duration, Ease? ease = null) =>
        Make(material, property, MaterialValueKind.Alpha, new Vector4(alpha, 0, 0, 0), duration, ease);

    /// <summary>
    /// The unused components are zero, as in MaterialTween.Read, so a Vector4 distance equals the
    /// plain difference between the numbers.
    /// </summary>
    public static TweenHandle TweenFloat(this Material material, string property, float end, float duration, Ease? ease = null) =>
        Make(material, property, MaterialValueKind.Float, new Vector4(end, 0, 0, 0), duration, ease);

    public static TweenHandle TweenVector(this Material material, string property, Vector4 end, float duration, Ease? ease = null) =>
        Make(material, property, MaterialValueKind.Vector, end, duration, ease);

    private static TweenHandle Make(Material material, string property, MaterialValueKind kind, Vector4 end, float duration, Ease? ease)
    {
        if (material == null || string.IsNullOrEmpty(property))
        {
            Log.Warning("material tween without a material or property name; no tween created");
            return default;
        }

        // A NaN or infinite component would spread through the blend and be written to the
        // material. All four are checked whatever the kind; the unused ones are 0 and pass.
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Y) || !float.IsFinite(end.Z) || !float.IsFinite(end.W))
        {
            Log.Warning($"material tween on '{material.Name}'.{property}: {end} is not finite; no tween created");
            return default;
        }

        // Without a tween system the call gives a default handle and logs nothing here.
        var sys = Tweening.System();
        if (sys == null)
        {
            return default;
        }

        // The fields must be set before Start, because MaterialTween uses Material without a null
        // check.
        var t = TweenPool<MaterialTween>.Rent();
        t.Material = material;
        t.Property = property;
        t.Kind = kind;
        t.EndValue = end;
        t.Target = material;
        // A null ease takes the value Tweening.DefaultEase has at this call.
        return Tweening.Start(sys, t, duration, ease ?? Tweening.DefaultEase);
    }
}
