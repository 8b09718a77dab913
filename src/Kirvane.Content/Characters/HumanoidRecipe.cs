using Kirvane.Content.Themes;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Characters;

/// <summary>
/// Proportions and outfit of one humanoid variant. The skeleton's lengths are the same for all (so clips are
/// shared); bulk, widths, headgear, weapon, armour and the root scale give the silhouettes.
/// </summary>
public sealed class HumanoidRecipe
{
    public required CharacterKind Kind { get; init; }

    public required string Name { get; init; }

    public required Stance Stance { get; init; }

    public required WeaponKind Weapon { get; init; }

    public required Headgear Headgear { get; init; }

    /// <summary>Scale of the whole figure (root transform).</summary>
    public float Scale { get; init; } = 1f;

    public float ShoulderWidth { get; init; } = 0.19f;

    public float HipWidth { get; init; } = 0.1f;

    /// <summary>Torso girth multiplier.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Limb girth multiplier.</summary>
    public float LimbBulk { get; init; } = 1f;

    public float HeadSize { get; init; } = 1f;

    /// <summary>A long coat skirt from the hips.</summary>
    public bool Coat { get; init; }

    /// <summary>Separate armour plates (chest, shoulders, thighs) as their own objects.</summary>
    public bool ArmourPlates { get; init; }

    /// <summary>Heavy boss armour: plates on the arms and shins as well, and bigger pauldrons.</summary>
    public bool HeavyArmour { get; init; }

    /// <summary>Authored running speed (metres per second) the run cycle's stride matches.</summary>
    public float RunSpeed { get; init; } = 3.2f;

    /// <summary>Body colours; armour and trim take the stage accent for bosses.</summary>
    public required EnemyPalette Palette { get; init; }

    /// <summary>Armour colour (trim of the palette unless a stage sets it).</summary>
    public Color? ArmourColor { get; init; }

    public Color? ArmourAccent { get; init; }

    /// <summary>The stage a boss belongs to (decides its weapon and colours).</summary>
    public StageTheme? Stage { get; init; }

    public float Mass { get; init; } = 70f;
}
