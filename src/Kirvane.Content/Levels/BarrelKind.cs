namespace Kirvane.Content.Levels;

/// <summary>The barrels a room can hold: a plain blast, acid, frost, lightning.</summary>
public enum BarrelKind
{
    Explosive,
    Acid,
    Ice,
    Lightning,
}
