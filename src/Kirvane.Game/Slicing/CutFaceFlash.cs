using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Slicing;

/// <summary>
/// A fresh cut face flashes white and fades to its own colour in a blink. Each cut piece gets its own copy of
/// the cut material (the shared one stays as it is), at the end of the renderer's material list where the slicer
/// put the cap.
/// </summary>
public static class CutFaceFlash
{
    public const float Duration = 0.14f;

    private static readonly Color White = new(0.85f, 0.85f, 0.85f, 1f);
    private static readonly List<Renderer> Renderers = new();

    public static void Flash(SceneObject? negative, SceneObject? positive, Material? cut)
    {
        if (cut == null || !FeelOptions.CutFlash)
        {
            return;
        }

        FlashPiece(negative, cut);
        FlashPiece(positive, cut);
    }

    private static void FlashPiece(SceneObject? piece, Material cut)
    {
        if (!SceneObject.Exists(piece))
        {
            return;
        }

        Renderers.Clear();
        piece!.GetComponentsInChildren(Renderers, includeInactive: false);
        var end = cut.HasProperty(Material.EmissionProperty) ? cut.GetColor(Material.EmissionProperty) : Color.Black;
        foreach (var r in Renderers)
        {
            var materials = r.Materials;
            if (materials.Length < 2 || !ReferenceEquals(materials[^1], cut))
            {
                continue;
            }

            var flash = cut.Copy(cut.Name + " (flash)");
            flash.SetColor(Material.EmissionProperty, White);
            var copy = (Material[])materials.Clone();
            copy[^1] = flash;
            r.Materials = copy;
            flash.TweenColor(Material.EmissionProperty, end, Duration);
        }

        Renderers.Clear();
    }
}
