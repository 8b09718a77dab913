using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>One animated shader property of a fade. Reading or writing a property the material lacks does nothing.</summary>
[Serializable]
public abstract class MaterialPropertyFadeSettingsBase<T>
{
    public string Name = string.Empty;

    /// <summary>Property identifier, derived from <see cref="Name"/> at initialisation.</summary>
    public int ID;

    /// <summary>Target value, read from the target material at initialisation.</summary>
    public T FinalValue = default!;

    public bool OverrideInitialValue;
    public T InitialValue = default!;
    public bool CopyInitialValue = true;
    public bool Animate = true;
    public bool OverrideAnimationData;
    public MaterialFadeAnimationData AnimationData = new();

    /// <summary>Whether this kind is tweened at all (textures are only set at the start).</summary>
    public virtual bool IsTweened => true;

    public void Initialise(Material finalMaterial)
    {
        ID = Name.GetHashCode(StringComparison.Ordinal);
        FinalValue = GetProperty(finalMaterial);
    }

    public virtual T GetProperty(Material material) => material.HasProperty(Name) ? Read(material) : DefaultValue;

    public virtual void SetProperty(Material material, T value)
    {
        if (material.HasProperty(Name))
        {
            Write(material, value);
        }
    }

    /// <summary>A tween of <paramref name="material"/>'s property to <paramref name="end"/>; only called for tweened kinds.</summary>
    public abstract TweenHandle Tween(Material material, T end, float duration, Ease ease);

    protected abstract T DefaultValue { get; }

    protected abstract T Read(Material material);

    protected abstract void Write(Material material, T value);
}
