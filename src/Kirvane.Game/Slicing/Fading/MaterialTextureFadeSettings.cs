using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>A texture property: set at the start of the fade, never tweened.</summary>
[Serializable]
public sealed class MaterialTextureFadeSettings : MaterialPropertyFadeSettingsBase<object?>
{
    public override bool IsTweened => false;

    // A blank stand-in, so a reader never has to test for null.
    protected override object? DefaultValue => BlankTexture;

    internal static readonly object BlankTexture = new();

    protected override object? Read(Material material) => material.GetTexture(Name) ?? BlankTexture;

    protected override void Write(Material material, object? value)
    {
        if (value != null)
        {
            material.SetTexture(Name, value);
        }
    }

    public override TweenHandle Tween(Material material, object? end, float duration, Ease ease) => default;
}
