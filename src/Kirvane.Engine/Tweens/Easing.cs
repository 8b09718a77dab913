/*
 * Turns normalised time into eased progress without keeping any state. Evaluate settles both ends
 * first, so its formulas only see t strictly between 0 and 1, and even curves that miss 0 or 1
 * slightly still start and end exactly. The In and InOut forms of elastic and bounce are built
 * from OutElastic and OutBounce by mirroring, 1 - f(1 - t), with each InOut half squeezed into
 * half the range.
 */
namespace Kirvane.Engine.Tweens;

/// <summary>
/// Ease functions: map a normalised time 0..1 to a progress value that starts at 0 and ends at 1 (back, elastic
/// and bounce eases leave 0..1 in between).
/// </summary>
public static class Easing
{
    /// <summary>The overshoot of the back eases when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Evaluates <paramref name="ease"/> at <paramref name="t"/> (clamped to 0..1).</summary>
    /// <param name="overshoot">Back eases: how far they overshoot; elastic eases: the amplitude (at least 1).</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Written as a negation so that NaN also lands here and gives 0; t <= 0f would let it
        // through.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // Elastic eases read the value as an amplitude; the back default means "no extra amplitude" for them.
        var amplitude = overshoot == DefaultOvershoot ? 1f : overshoot;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The two halves meet at 0.5: the second gives -1 + (4 - 1) * 0.5 = 0.5 there.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) { return 8f * t * t * t * t; } var u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) { return 16f * t * t * t * t * t; } var u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            // Just above t = 0 this is about 2^-10, or 0.001, so only the early return makes the
            // start exactly 0.
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InElastic: return 1f - OutElastic(1f - t, amplitude);
            case Ease.OutElastic: return OutElastic(t, amplitude);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * (1f - OutElastic(1f - 2f * t, amplitude))
                    : 0.5f * OutElastic(2f * t - 1f, amplitude) + 0.5f;
            // Negative while t < overshoot / (overshoot + 1), about 0.63 by default, which is the
            // pull back before the move.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // Both halves must use the same s. They join at 0.5 for any s: a = 1 gives 0.5 *
                // 1, and b = -1 gives 0.5 * (-1 + 2).
                var s = overshoot * 1.525f;
                if (t < 0.5f)
                {
                    var a = 2f * t;
                    return 0.5f * (a * a * ((s + 1f) * a - s));
                }

                var b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            // An undefined ease value behaves as linear.
            default: return t;
        }
    }

    private static float OutElastic(float t, float amplitude)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        const float period = 0.3f;
        // Asin gives NaN above 1, so the amplitude may not drop below 1.
        var a = MathF.Max(1f, amplitude);
        // Shifts the sine so that the wave is -1 at t = 0 and the result starts at 0. For a = 1
        // the shift is 0.3 / 4 = 0.075.
        var s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        // Here n equals d squared, so the first arc reaches n * (1 / d)^2 = 1 exactly at t = 1 /
        // d. Changing one without the other breaks the joins.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres the arc on its lowest point. At both edges t is 0.5 / d away, giving 0.25 +
            // 0.75 = 1, so neighbouring arcs meet at 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
