/*
 * Animates a scale between zero and one on unscaled time and ties the object's active flag to it:
 * Show switches the object on before growing, Hide switches it off after shrinking. Both start
 * from the current scale and share one handle, so the latest call wins.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Scales a rectangle in from nothing and back out, switching its object off when hidden.</summary>
public sealed class AppearAnimatedRect : Behaviour
{
    public RectTransform? rect;
    public Ease hideCurve = Ease.InBack;
    public Ease showCurve = Ease.OutBack;
    public float hideTime = 0.2f;
    public float showTime = 0.25f;

    private TweenHandle _running;

    private Transform Target => rect != null ? rect.Transform : Transform;

    public TweenHandle Show()
    {
        GameObject.SetActive(true);
        // A hide left running would reach its completion and switch the object off in the middle
        // of this show.
        _running.Kill();
        _running = Target.ScaleTo(Vector3.One, showTime, showCurve).SetUnscaled();
        return _running;
    }

    public TweenHandle Hide()
    {
        _running.Kill();
        _running = Target.ScaleTo(new Vector3(0f, 0f, 1f), hideTime, hideCurve).SetUnscaled().OnComplete(() =>
        {
            if (!IsDestroyed)
            {
                GameObject.SetActive(false);
            }
        });
        return _running;
    }

    public void HideImmediately()
    {
        _running.Kill();
        Target.LocalScale = new Vector3(0f, 0f, 1f);
        GameObject.SetActive(false);
    }
}
