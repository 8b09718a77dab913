namespace Kirvane.Content.Levels;

/// <summary>What stands in a room for the enemies to walk around.</summary>
public enum ObstacleKind
{
    Crate,
    CrateSmall,
    Table,
    Pillar,
    LowWall,
}
