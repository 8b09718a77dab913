using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.UI;

/// <summary>
/// Tweens of UI values: graphic alpha and colour, canvas-group alpha, rectangle position and size, image fill.
/// Every tween is targeted at the element it changes, so <see cref="Tweening.Kill(object, bool)"/> on that element
/// ends it.
/// </summary>
public static class UiTweens
{
    /// <summary>Fades a graphic's alpha to <paramref name="alpha"/>.</summary>
    public static TweenHandle FadeTo(Graphic graphic, float alpha, float duration, Ease? ease = null) =>
        Tweening.To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration, ease ?? Ease.Linear).SetTarget(graphic);

    /// <summary>Tweens a graphic's colour (alpha included).</summary>
    public static TweenHandle ColorTo(Graphic graphic, Color color, float duration, Ease? ease = null) =>
        Tweening.To(() => graphic.Color, c => graphic.Color = c, color, duration, ease ?? Ease.Linear).SetTarget(graphic);

    /// <summary>Fades a canvas group's alpha.</summary>
    public static TweenHandle FadeTo(CanvasGroup group, float alpha, float duration, Ease? ease = null) =>
        Tweening.To(() => group.Alpha, a => group.Alpha = a, alpha, duration, ease ?? Ease.Linear).SetTarget(group);

    /// <summary>Moves a rectangle's anchored position.</summary>
    public static TweenHandle AnchorPosTo(RectTransform rect, Vector2 position, float duration, Ease? ease = null) =>
        Tweening.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration, ease).SetTarget(rect);

    /// <summary>Tweens a rectangle's size delta (its size when its anchors meet).</summary>
    public static TweenHandle SizeTo(RectTransform rect, Vector2 size, float duration, Ease? ease = null) =>
        Tweening.To(() => rect.SizeDelta, s => rect.SizeDelta = s, size, duration, ease).SetTarget(rect);

    /// <summary>Tweens a filled image's fill amount (0–1).</summary>
    public static TweenHandle FillTo(Image image, float amount, float duration, Ease? ease = null) =>
        Tweening.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration, ease ?? Ease.Linear).SetTarget(image);
}
