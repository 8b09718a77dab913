namespace Kirvane.Content.Characters;

/// <summary>The humanoid variants; each has its own silhouette, weapon and clip set.</summary>
public enum CharacterKind
{
    /// <summary>Slim, quick, a katana in one hand.</summary>
    Swordsman,

    /// <summary>Broad and heavy, a two-handed club.</summary>
    Brute,

    /// <summary>Hooded, long coat, a gun with a bullet spawn point; stands and shoots.</summary>
    Gunner,

    /// <summary>Helmet, separate armour plates and a shield on the left arm.</summary>
    ShieldBearer,

    /// <summary>Large, plated, one per stage theme.</summary>
    Boss,
}
