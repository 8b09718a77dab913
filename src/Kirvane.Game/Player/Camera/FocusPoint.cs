using Kirvane.Engine.Core;

namespace Kirvane.Game.Player.Camera;

/// <summary>A marker the player camera may bend its aim toward; carried by enemies.</summary>
public sealed class FocusPoint : Behaviour
{
    public FocusPointType focusPointType = FocusPointType.None;
    public float focusDistance = 35f;

    public FocusPointType FocusPointType => focusPointType;

    public float GetFocusDistance => focusDistance;

    public bool IsEnemyPoint => focusPointType is FocusPointType.RangeEnemy or FocusPointType.MeleeEnemy or FocusPointType.BossEnemy or FocusPointType.Enemy;
}
