/*
 * Fades two lists of graphics, each with its own start alpha, end alpha and duration, on unscaled
 * time. Play jumps every live graphic to its start alpha and joins one linear tween for it, so a
 * list fades as one. Only the main list's sequence carries the caller's callback.
 */
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Fades a set of graphics from one alpha to another; an optional second set fades on its own timing.</summary>
public sealed class AlphaChanger : ObjectAnimation
{
    public Graphic?[] graphics = [];
    public float startAlpha;
    public float endAlpha = 1f;
    public float changingTime = 0.3f;
    public Graphic?[] specialGraphics = [];
    public float specialStartAlpha;
    public float specialEndAlpha = 1f;
    public float specialChangingTime = 0.3f;

    public override void Play(Action? onComplete)
    {
        var main = Tweening.Sequence().SetUnscaled();
        foreach (var g in graphics)
        {
            if (g == null || g.IsDestroyed)
            {
                continue;
            }

            g.Alpha = startAlpha;
            main.Join(g.TweenAlpha(endAlpha, changingTime, Ease.Linear));
        }

        // The callback follows the main fade alone: with changingTime 0.3 and specialChangingTime
        // 0.5 it comes about 0.2 seconds before the special graphics finish.
        main.OnComplete(onComplete);

        if (specialGraphics.Length == 0)
        {
            return;
        }

        var special = Tweening.Sequence().SetUnscaled();
        foreach (var g in specialGraphics)
        {
            if (g == null || g.IsDestroyed)
            {
                continue;
            }

            g.Alpha = specialStartAlpha;
            special.Join(g.TweenAlpha(specialEndAlpha, specialChangingTime, Ease.Linear));
        }
    }
}
