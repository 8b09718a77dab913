using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Game.Slicing;

/// <summary>
/// A fresh cut face flashes white and fades to its own colour in a blink. Each cut piece gets its own copy of
/// the cut material (the shared one stays as it is), at the end of the renderer's material list where the slicer
/// put the cap; the copies are pooled by the cut material.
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
        for (var i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            var materials = r.Materials;
            if (materials.Length < 2 || !ReferenceEquals(materials[^1], cut))
            {
                continue;
            }

            // The piece keeps its flash copy as its cap's look; the copy is lent from the cut material's pool and
            // comes back once the piece (and any piece later cut from it) is gone. One taken back in the middle of
            // its flash still has that flash running: it stops before the copy flashes again.
            var pool = FadeMaterialPool.For(cut, " (flash)");
            var flash = pool.Rent();
            Tweening.Kill(flash);
            pool.Lend(r, flash);
            flash.SetColor(Material.EmissionProperty, White);
            var copy = (Material[])materials.Clone();
            copy[^1] = flash;
            r.Materials = copy;
            flash.TweenColor(Material.EmissionProperty, end, Duration);
        }

        Renderers.Clear();
    }
}
