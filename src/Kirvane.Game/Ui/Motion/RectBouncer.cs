/*
 * Runs one of two coroutines on a rectangle's scale, chosen by soloBouce when Play is called. The
 * loop goes from the start scale to one extreme, back, then to the other, with Leg tweening each
 * stretch. The solo run waits for soloDelay, climbs from minScale to maxScale and settles at 1.
 * Stop only raises a flag that the loop reads between legs, and a solo run ignores it.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>
/// Breathes a rectangle between a minimum and a maximum scale around its start scale, or pops it once. A stop
/// request ends the loop at the start scale (<see cref="useStartScaleStop"/>) or at the next extreme.
/// </summary>
public sealed class RectBouncer : Behaviour
{
    public RectTransform? bounceRect;
    public float animationTime = 1f;
    public float maxScale = 1.1f;
    public float minScale = 0.95f;
    public float soloDelay;
    public bool soloBouce;
    public bool useStartScaleStop;
    public bool scaleDirection = true;

    private float currentScale = 1f;
    private float startScale = 1f;
    private bool shouldStop;
    private Coroutine? _routine;

    public bool IsRunning => _routine is { IsDone: false };

    protected override void Awake()
    {
        var s = (bounceRect != null ? bounceRect.Transform : Transform).LocalScale.X;
        currentScale = s;
        startScale = s;
    }

    public void Play()
    {
        // Clears a stop request the old loop had not yet acted on, which would otherwise end the
        // new one early.
        shouldStop = false;
        if (_routine != null)
        {
            StopCoroutine(_routine);
        }

        _routine = StartCoroutine(soloBouce ? Solo() : Loop());
    }

    public void Stop()
    {
        if (!soloBouce && IsRunning)
        {
            shouldStop = true;
        }
    }

    private Transform Target => bounceRect != null ? bounceRect.Transform : Transform;

    private IEnumerator Loop()
    {
        var span = maxScale - minScale;
        // n is where the start scale lies between the extremes: 1 between 0.95 and 1.1 gives 0.33.
        // With animationTime 1, h is 0.5, so the trip to the maximum takes 0.33 seconds out and
        // 0.17 back, and the trip to the minimum 0.17 out and 0.33 back; each lasts h in all. A
        // span close to zero uses 0.5 to avoid dividing by it.
        var n = span > 1e-6f ? Math.Clamp((startScale - minScale) / span, 0f, 1f) : 0.5f;
        var h = animationTime * 0.5f;
        while (true)
        {
            var fromMax = scaleDirection;
            var extreme = fromMax ? maxScale : minScale;
            yield return Leg(extreme, fromMax ? h * (1f - n) : h * n);
            // Flipped before the stop check, so a loop stopped at one extreme heads for the other
            // on the next Play.
            scaleDirection = !scaleDirection;
            if (!useStartScaleStop && shouldStop)
            {
                break;
            }

            yield return Leg(startScale, fromMax ? h * n : h * (1f - n));
            if (useStartScaleStop && shouldStop)
            {
                break;
            }
        }

        shouldStop = false;
        _routine = null;
    }

    private IEnumerator Leg(float target, float duration)
    {
        var t = Target;
        var tween = t.ScaleTo(new Vector3(target, target, 1f), duration, Ease.Linear).SetUnscaled().SetTarget(t);
        while (tween.IsActive)
        {
            yield return null;
        }

        t.LocalScale = new Vector3(target, target, 1f);
    }

    private IEnumerator Solo()
    {
        if (soloDelay > 0f)
        {
            yield return new WaitForSeconds(soloDelay);
        }

        var t = Target;
        currentScale = minScale;
        while (currentScale < maxScale)
        {
            currentScale = Math.Clamp(currentScale, minScale, maxScale);
            t.LocalScale = new Vector3(currentScale, currentScale, 1f);
            // animationTime covers a whole unit of scale here, so at 1 the climb from 0.95 to 1.1
            // takes about 0.15 seconds.
            currentScale += Time.UnscaledDeltaTime / animationTime;
            yield return null;
        }

        while (currentScale > 1f)
        {
            currentScale = Math.Clamp(currentScale, minScale, maxScale);
            t.LocalScale = new Vector3(currentScale, currentScale, 1f);
            currentScale -= Time.UnscaledDeltaTime / animationTime;
            yield return null;
        }

        t.LocalScale = new Vector3(1f, 1f, 1f);
        _routine = null;
    }
}
