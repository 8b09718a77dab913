/*
 * Fades one named four-component property, all components sharing one duration and ease.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

[Serializable]
public sealed class MaterialVectorFadeSettings : MaterialPropertyFadeSettingsBase<Vector4>
{
    /// <summary>
    /// Stands in for an old material without the property, both as the copied start and as the
    /// value a reversed fade returns to.
    /// </summary>
    protected override Vector4 DefaultValue => Vector4.Zero;

    protected override Vector4 Read(Material material) => material.GetVector(Name);

    protected override void Write(Material material, Vector4 value) => material.SetVector(Name, value);

    public override TweenHandle Tween(Material material, Vector4 end, float duration, Ease ease) =>
        material.TweenVector(Name, end, duration, ease);
}
