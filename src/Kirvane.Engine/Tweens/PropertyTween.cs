/*
 * Tweens a value of any type using only its getter, setter and interpolator. OnStartup reads the
 * start and works out the end and the change per loop; Apply moves both ends on by that change
 * once per loop, blends between them and calls the setter.
 */
namespace Kirvane.Engine.Tweens;

/// <summary>The generic tween: reads its start through a getter and writes through a setter.</summary>
internal sealed class PropertyTween<T> : Tween
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal ITweenInterpolator<T>? Interpolator;
    internal T EndValue = default!;

    private T _start = default!;
    private T _end = default!;
    private T _change = default!;

    protected override void OnStartup()
    {
        var ip = Interpolator!;
        _start = Getter!();
        _end = Relative ? ip.Add(_start, EndValue) : EndValue;
        if (IsFrom)
        {
            (_start, _end) = (_end, _start);
        }

        // Taken after the swap, so that later loops continue in the direction of travel.
        _change = ip.Subtract(_end, _start);
    }

    protected override float SpeedDistance()
    {
        var ip = Interpolator!;
        var from = Getter!();
        // T has no known zero, so subtracting the value from itself makes one; its distance to
        // EndValue is the length of a relative move.
        return Relative ? ip.Distance(ip.Subtract(from, from), EndValue) : ip.Distance(from, EndValue);
    }

    protected override void Apply(float progress, int loop)
    {
        var ip = Interpolator!;
        var from = _start;
        var to = _end;
        // Add is the only way to repeat a change of type T. From 2 to 5, loop 2 runs from 8 to 11.
        for (var i = 0; i < loop; i++)
        {
            from = ip.Add(from, _change);
            to = ip.Add(to, _change);
        }

        Setter!(ip.Lerp(from, to, progress));
    }

    /// <summary>
    /// Letting go of the delegates keeps a pooled tween from holding on to whatever they capture.
    /// </summary>
    protected override void ResetValues()
    {
        Getter = null;
        Setter = null;
        Interpolator = null;
        EndValue = default!;
        _start = default!;
        _end = default!;
        _change = default!;
    }

    internal override void ReturnToPool() => TweenPool<PropertyTween<T>>.Return(this);
}
