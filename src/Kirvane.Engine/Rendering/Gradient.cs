namespace Kirvane.Engine.Rendering;

/// <summary>Colour keys over 0–1 (for colour over a particle's life or along a line), linearly blended.</summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys as pairs of time and colour; times are sorted and clamped to 0–1.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            keys = [(0f, Color.White)];
        }

        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            _times[i] = Math.Clamp(keys[i].Time, 0f, 1f);
            _colors[i] = keys[i].Color;
        }
    }

    /// <summary>A fade from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _colors[0];
        }

        for (var i = 1; i < _times.Length; i++)
        {
            if (t <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                return Color.Lerp(_colors[i - 1], _colors[i], span <= 1e-6f ? 1f : (t - _times[i - 1]) / span);
            }
        }

        return _colors[^1];
    }
}
