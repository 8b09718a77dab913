namespace Kirvane.Content.Characters;

/// <summary>Names of the enemy controller's parameters (the enemy states' triggers and the attack picker).</summary>
public static class EnemyAnimatorParameters
{
    public const string Idle = "Idle";
    public const string Follow = "Follow";
    public const string Attack = "Attack";
    public const string Disabled = "Disabled";
    public const string Enabled = "Enabled";
    public const string Dead = "Dead";

    /// <summary>Float in [0, 1] that picks the attack variant.</summary>
    public const string AttackChance = "AttackChance";

    public static readonly string[] Triggers = [Idle, Follow, Attack, Disabled, Enabled, Dead];
}
