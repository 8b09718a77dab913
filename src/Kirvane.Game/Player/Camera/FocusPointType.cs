namespace Kirvane.Game.Player.Camera;

/// <summary>What a focus point marks.</summary>
public enum FocusPointType
{
    None = 0,
    RangeEnemy = 10,
    MeleeEnemy = 11,
    BossEnemy = 12,
    Enemy = 19,
    ExitDoor = 20,
}
