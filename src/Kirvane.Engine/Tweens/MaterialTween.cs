/*
 * Animates one material property, holding each kind of value as a Vector4 so that start, end and
 * loop arithmetic are shared. Only Read and Apply branch on Kind, and they must agree on the
 * layout: single numbers and alphas sit in X. MaterialTweens fills the internal fields before
 * starting the tween, and OnStartup then captures the range that Apply uses.
 */
using System.Numerics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Tweens;

/// <summary>Tweens one named colour, number or vector property of a material.</summary>
internal sealed class MaterialTween : Tween
{
    internal Material? Material;
    internal string Property = string.Empty;
    internal MaterialValueKind Kind;
    internal Vector4 EndValue;

    private Vector4 _start;
    private Vector4 _end;

    protected override void OnStartup()
    {
        var m = Material!;
        if (!m.HasProperty(Property))
        {
            Log.Warning($"tween on material '{m.Name}': it has no property '{Property}'; the tween starts from zero");
        }

        _start = Read(m);
        _end = Relative ? _start + EndValue : EndValue;
        // A from-tween runs from the given value to the current one: at 0.2 with an end value of
        // 1, it goes from 1 to 0.2.
        if (IsFrom)
        {
            (_start, _end) = (_end, _start);
        }
    }

    /// <summary>
    /// Reads the material rather than _start, so it does not depend on OnStartup having run.
    /// </summary>
    protected override float SpeedDistance() => Relative ? EndValue.Length() : Vector4.Distance(Read(Material!), EndValue);

    protected override void Apply(float progress, int loop)
    {
        var change = _end - _start;
        // Each loop adds one whole change: from 0 to 2, progress 0.5 in loop 3 gives 2 * 3.5 = 7.
        var v = _start + change * (progress + loop);
        var m = Material!;
        switch (Kind)
        {
            case MaterialValueKind.Color: m.SetColor(Property, Color.FromVector4(v)); break;
            // Reads the colour again on each call, so changes made elsewhere to red, green and
            // blue survive the fade.
            case MaterialValueKind.Alpha: m.SetColor(Property, m.GetColor(Property).WithAlpha(v.X)); break;
            case MaterialValueKind.Float: m.SetFloat(Property, v.X); break;
            default: m.SetVector(Property, v); break;
        }
    }

    private Vector4 Read(Material m) => Kind switch
    {
        MaterialValueKind.Color => m.GetColor(Property).ToVector4(),
        MaterialValueKind.Alpha => new Vector4(m.GetColor(Property).A, 0, 0, 0),
        MaterialValueKind.Float => new Vector4(m.GetFloat(Property), 0, 0, 0),
        _ => m.GetVector(Property),
    };

    protected override void ResetValues()
    {
        Material = null;
        Property = string.Empty;
        Kind = MaterialValueKind.Color;
        EndValue = default;
    }

    internal override void ReturnToPool() => TweenPool<MaterialTween>.Return(this);
}
