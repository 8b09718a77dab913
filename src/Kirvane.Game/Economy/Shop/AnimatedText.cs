/*
 * Scales a text's transform up to one to show it and down to zero to hide it. Show, Hide and
 * HideImmediately share one tween handle, and each kills the running tween first so that two never
 * drive the scale together.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Economy.Shop;

/// <summary>A text that pops in with its words and shrinks away (clearing them); the object itself stays on.</summary>
public sealed class AnimatedText : Behaviour
{
    public Text? text;
    public Ease hideCurve = Ease.InBack;
    public Ease showCurve = Ease.OutBack;
    public float hideTime = 0.15f;
    public float showTime = 0.25f;

    private TweenHandle textAnim;

    public TweenHandle Show(string words)
    {
        // Killed before the words are written: a hide left running would reach Clear later and
        // wipe the new text.
        textAnim.Kill();
        if (text != null)
        {
            text.Content = words;
        }

        textAnim = Transform.ScaleTo(Vector3.One, showTime, showCurve).SetLink(GameObject);
        return textAnim;
    }

    public TweenHandle Hide()
    {
        textAnim.Kill();
        // The words are cleared only on completion, so they stay readable while shrinking.
        textAnim = Transform.ScaleTo(Vector3.Zero, hideTime, hideCurve).SetLink(GameObject).OnComplete(Clear);
        return textAnim;
    }

    public void HideImmediately()
    {
        textAnim.Kill();
        Transform.LocalScale = Vector3.Zero;
        Clear();
    }

    private void Clear()
    {
        if (text != null)
        {
            text.Content = string.Empty;
        }
    }
}
