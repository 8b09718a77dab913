using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.UI;

/// <summary>
/// UI fades, colours, fills and rectangle moves as tweens. Each tween targets the component (so killing by target
/// stops it) and is linked to its object (it dies with it).
/// </summary>
public static class UiTweens
{
    /// <summary>Fades a graphic's alpha.</summary>
    public static TweenHandle TweenAlpha(this Graphic graphic, float alpha, float duration, Ease? ease = null) =>
        Link(Tweening.To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration, ease), graphic);

    /// <summary>Changes a graphic's colour (alpha included).</summary>
    public static TweenHandle TweenColor(this Graphic graphic, Color color, float duration, Ease? ease = null) =>
        Link(Tweening.To(() => graphic.Color, c => graphic.Color = c, color, duration, ease), graphic);

    /// <summary>Fades a whole canvas group.</summary>
    public static TweenHandle TweenAlpha(this CanvasGroup group, float alpha, float duration, Ease? ease = null) =>
        Link(Tweening.To(() => group.Alpha, a => group.Alpha = a, alpha, duration, ease), group);

    /// <summary>Moves a filled image's fill amount.</summary>
    public static TweenHandle TweenFill(this Image image, float fill, float duration, Ease? ease = null) =>
        Link(Tweening.To(() => image.FillAmount, f => image.FillAmount = f, fill, duration, ease), image);

    /// <summary>Moves a rectangle's anchored position.</summary>
    public static TweenHandle TweenAnchoredPosition(this RectTransform rect, Vector2 position, float duration, Ease? ease = null) =>
        Link(Tweening.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration, ease), rect);

    /// <summary>Resizes a rectangle (its size delta).</summary>
    public static TweenHandle TweenSizeDelta(this RectTransform rect, Vector2 size, float duration, Ease? ease = null) =>
        Link(Tweening.To(() => rect.SizeDelta, s => rect.SizeDelta = s, size, duration, ease), rect);

    private static TweenHandle Link(TweenHandle handle, Core.Component owner) => handle.SetTarget(owner).SetLink(owner.GameObject);
}
