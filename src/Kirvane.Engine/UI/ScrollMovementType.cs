namespace Kirvane.Engine.UI;

/// <summary>What a <see cref="ScrollRect"/> does at the ends of its content.</summary>
public enum ScrollMovementType
{
    Unrestricted,

    /// <summary>Can be pulled past the ends with growing resistance and springs back on release.</summary>
    Elastic,

    /// <summary>Stops hard at the ends.</summary>
    Clamped,
}
