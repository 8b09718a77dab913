using Kirvane.Game.Abilities.Special;

namespace Kirvane.Content.Levels;

/// <summary>A level's tutorial: the hints placed in its rooms and the settings of the game screen's tutorial.</summary>
public sealed class TutorialEntry
{
    /// <summary>Whether this level teaches cutting the tutorial shooter's missile.</summary>
    public bool BulletHint { get; init; }

    /// <summary>The group the ability hint freezes while the player is stopped (room, group), if any.</summary>
    public (int Room, int Group)? FreezeGroup { get; init; }

    public float FreezeDelay { get; init; } = 0.6f;

    /// <summary>The barrel the barrel hint's finger rides (room, barrel), if any.</summary>
    public (int Room, int Barrel)? Barrel { get; init; }

    public IReadOnlyList<HintEntry> Hints { get; init; } = [];

    /// <summary>The armoured enemy the armour hint points at (room, group, enemy), if any.</summary>
    public (int Room, int Group, int Enemy)? Armour { get; init; }

    /// <summary>The special weapon this level lends the player (it teaches the weapon), or None.</summary>
    public SpecialAbilityType SpecialWeapon { get; init; }
}
