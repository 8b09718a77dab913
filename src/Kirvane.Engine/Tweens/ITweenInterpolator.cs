namespace Kirvane.Engine.Tweens;

/// <summary>
/// Teaches the generic tween (<see cref="Tweening.To{T}(Func{T}, Action{T}, T, float, ITweenInterpolator{T}, Ease)"/>)
/// how to blend values of a type. Implement it once per type (a stateless singleton) to tween anything: the UI
/// toolkit's alphas, colours and rect sizes are built this way.
/// </summary>
public interface ITweenInterpolator<T>
{
    /// <summary>The value at progress <paramref name="t"/>; must extrapolate for t outside 0..1 (back and elastic eases).</summary>
    T Lerp(T from, T to, float t);

    /// <summary><paramref name="a"/> plus <paramref name="b"/> (relative tweens, incremental loops).</summary>
    T Add(T a, T b);

    /// <summary><paramref name="a"/> minus <paramref name="b"/> (incremental loops).</summary>
    T Subtract(T a, T b);

    /// <summary>How far apart the values are (speed-based durations).</summary>
    float Distance(T a, T b);
}
