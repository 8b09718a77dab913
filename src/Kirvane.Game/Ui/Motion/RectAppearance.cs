/*
 * Steps an even scale from startScale to 1 in a coroutine, one step a frame on unscaled time.
 * Activate drops a run in progress and begins again from startScale.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Brings a rectangle from its start scale to full size, in either direction (a start above 1 shrinks in).</summary>
public sealed class RectAppearance : Behaviour
{
    public RectTransform? rect;
    public float animTime = 0.3f;
    public float startScale = 0.5f;

    private Coroutine? _routine;

    public void Activate()
    {
        StopCoroutine(_routine);
        _routine = StartCoroutine(Appear());
    }

    private IEnumerator Appear()
    {
        var t = rect != null ? rect.Transform : Transform;
        var lo = MathF.Min(1f, startScale);
        var hi = MathF.Max(1f, startScale);
        var dir = startScale < 1f ? 1f : -1f;
        var s = startScale;
        // A start within 0.0001 of 1, or an animTime of zero or less, goes straight to full size,
        // which also avoids dividing by zero below.
        while (MathF.Abs(s - 1f) > 1e-4f && animTime > 0f)
        {
            s = Math.Clamp(s, lo, hi);
            t.LocalScale = new Vector3(s, s, 1f);
            yield return null;
            // animTime covers a whole unit of scale: at 0.3, a start of 0.5 takes 0.15 seconds and
            // a start of 2 takes 0.3.
            s += dir * Time.UnscaledDeltaTime / animTime;
            if ((dir > 0f && s >= 1f) || (dir < 0f && s <= 1f))
            {
                break;
            }
        }

        t.LocalScale = Vector3.One;
        _routine = null;
    }
}
