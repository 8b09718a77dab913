/*
 * Looks up a level's enemy materials and blood colour by its colour type. The arrays may be
 * shorter than the enum, and a type past the end gives null instead of an exception.
 */
using Kirvane.Engine.Rendering;
using Kirvane.Game.Campaign.Progress;

namespace Kirvane.Game.Campaign;

/// <summary>The colour themes of levels, each array indexed by <see cref="LevelColorType"/>.</summary>
[Serializable]
public sealed class ColorsData
{
    public Material?[] EnemyMaterials = [];
    public Material?[] EnemySliceMaterials = [];
    public Color[] BloodColors = [];

    public Material? EnemyMaterial(LevelColorType type) => At(EnemyMaterials, type);

    public Material? EnemySliceMaterial(LevelColorType type) => At(EnemySliceMaterials, type);

    public Color? BloodColor(LevelColorType type) => (uint)type < (uint)BloodColors.Length ? BloodColors[(int)type] : null;

    /// <summary>
    /// The cast to uint checks both ends at once, as -1 becomes 4294967295. Null can also mean an
    /// empty slot.
    /// </summary>
    private static Material? At(Material?[] array, LevelColorType type) => (uint)type < (uint)array.Length ? array[(int)type] : null;
}
