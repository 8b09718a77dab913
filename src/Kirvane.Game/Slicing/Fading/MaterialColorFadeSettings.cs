/*
 * Fades one named colour property; the base class checks that a material has it before calling
 * Read or Write.
 */
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

[Serializable]
public sealed class MaterialColorFadeSettings : MaterialPropertyFadeSettingsBase<Color>
{
    /// <summary>
    /// Becomes the copied start value when the slot's old material lacks the property.
    /// </summary>
    protected override Color DefaultValue => Color.White;

    protected override Color Read(Material material) => material.GetColor(Name);

    protected override void Write(Material material, Color value) => material.SetColor(Name, value);

    public override TweenHandle Tween(Material material, Color end, float duration, Ease ease) =>
        material.TweenColor(Name, end, duration, ease);
}
