namespace Kirvane.Game.Enemies;

/// <summary>The states of an enemy; each value's name is also the animator trigger played on entering it.</summary>
public enum EnemyState
{
    Idle = 0,
    Follow = 1,
    Attack = 2,
    Disabled = 3,
    Enabled = 4,
    Dead = 5,
}
