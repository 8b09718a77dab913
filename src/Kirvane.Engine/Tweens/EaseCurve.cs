using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// An authored ease: cubic Hermite segments through keys sorted by time. Used as a tween's ease, it is sampled at
/// the normalised time 0..1; values outside the keys' time range hold the first or last value.
/// </summary>
[Serializable]
public sealed class EaseCurve
{
    /// <summary>The keys, sorted by time.</summary>
    public EaseKey[] Keys = Array.Empty<EaseKey>();

    public EaseCurve()
    {
    }

    public EaseCurve(params EaseKey[] keys)
    {
        SetKeys(keys);
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new(new EaseKey(0, 0, 1, 1), new EaseKey(1, 1, 1, 1));

    /// <summary>A smooth start and stop from (0, 0) to (1, 1).</summary>
    public static EaseCurve EaseInOut() => new(new EaseKey(0, 0), new EaseKey(1, 1));

    /// <summary>Replaces the keys; they are sorted by time and non-finite keys are dropped with a warning.</summary>
    public void SetKeys(EaseKey[] keys)
    {
        var list = new List<EaseKey>(keys.Length);
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
            {
                Log.Warning($"EaseCurve: key ({k.Time}, {k.Value}) is not finite and was dropped");
                continue;
            }

            list.Add(k);
        }

        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Keys = list.ToArray();
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        var i = 0;
        while (i < last - 1 && time >= keys[i + 1].Time)
        {
            i++;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var dt = b.Time - a.Time;
        if (dt <= 1e-9f)
        {
            return b.Value;
        }

        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        var m0 = float.IsFinite(a.OutTangent) ? a.OutTangent : 0f;
        var m1 = float.IsFinite(b.InTangent) ? b.InTangent : 0f;
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }
}
