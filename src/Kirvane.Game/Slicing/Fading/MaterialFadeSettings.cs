using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>One fade step of an animator: which slots, toward which look, and what stays afterwards.</summary>
[Serializable]
public sealed class MaterialFadeSettings
{
    /// <summary>The target look, and the template of the temporary fade materials.</summary>
    public Material? FinalMaterial;

    public bool FadeAllMaterials;
    public bool OverrideMaterialIndex;
    public int MaterialIndex;
    public FinalMaterialType FinalMaterialType;
    public Material? NewFinalMaterial;

    public List<MaterialColorFadeSettings> Colors = new();
    public List<MaterialTextureFadeSettings> Textures = new();
    public List<MaterialIntFadeSettings> Ints = new();
    public List<MaterialFloatFadeSettings> Floats = new();
    public List<MaterialVectorFadeSettings> Vectors = new();

    public MaterialFadeAnimationData BaseAnimationData = new();

    /// <summary>The temporary fade materials toward <see cref="FinalMaterial"/>, shared by every fade toward it.</summary>
    public FadeMaterialPool Pool => FadeMaterialPool.For(FinalMaterial ?? throw new InvalidOperationException("a fade setting without a final material has no fade materials"));

    /// <summary>The spare fade materials, reused across fades.</summary>
    public Stack<Material> FadeMaterials => Pool.Spare;
}
