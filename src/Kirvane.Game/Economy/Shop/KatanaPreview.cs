/*
 * Grows a preview model to fullScale when shown and shrinks it to zero when hidden, switching the
 * object off at the end. One tween handle is shared by all three methods and killed at the start
 * of each, so a show that interrupts a hide is not switched off by the hide's completion.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Economy.Shop;

/// <summary>The 3D preview model of one skin: it grows in when shown and shrinks away (and switches off) when hidden.</summary>
public sealed class KatanaPreview : Behaviour
{
    public Ease hideCurve = Ease.InBack;
    public Ease showCurve = Ease.OutBack;
    public float hideTime = 0.15f;
    public float showTime = 0.3f;
    public Vector3 fullScale = Vector3.One;

    private TweenHandle animation;

    public TweenHandle Show()
    {
        animation.Kill();
        GameObject.SetActive(true);
        animation = Transform.ScaleTo(fullScale, showTime, showCurve).SetLink(GameObject);
        return animation;
    }

    public TweenHandle Hide()
    {
        animation.Kill();
        if (!GameObject.ActiveSelf)
        {
            // An already hidden model returns an empty sequence, so the caller still gets a handle
            // and no tween starts on an inactive object.
            return Tweening.Sequence();
        }

        animation = Transform.ScaleTo(Vector3.Zero, hideTime, hideCurve).SetLink(GameObject).OnComplete(() => GameObject.SetActive(false));
        return animation;
    }

    public void HideImmediately()
    {
        animation.Kill();
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(false);
    }
}
