/*
 * Fades one named float property, tweened on the temporary fade material rather than on the slot's
 * old one.
 */
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

[Serializable]
public sealed class MaterialFloatFadeSettings : MaterialPropertyFadeSettingsBase<float>
{
    /// <summary>
    /// With a copied start, an old material lacking the property fades from 0 up to, say, a final
    /// 1.
    /// </summary>
    protected override float DefaultValue => 0f;

    protected override float Read(Material material) => material.GetFloat(Name);

    protected override void Write(Material material, float value) => material.SetFloat(Name, value);

    public override TweenHandle Tween(Material material, float end, float duration, Ease ease) =>
        material.TweenFloat(Name, end, duration, ease);
}
