using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>An integer property; materials hold numbers as floats, so the tween steps through whole values.</summary>
[Serializable]
public sealed class MaterialIntFadeSettings : MaterialPropertyFadeSettingsBase<int>
{
    protected override int DefaultValue => 0;

    protected override int Read(Material material) => (int)MathF.Round(material.GetFloat(Name));

    protected override void Write(Material material, int value) => material.SetFloat(Name, value);

    public override TweenHandle Tween(Material material, int end, float duration, Ease ease)
    {
        var name = Name;
        return Tweening.To(() => material.GetFloat(name), v => material.SetFloat(name, MathF.Round(v)), end, duration, ease);
    }
}
