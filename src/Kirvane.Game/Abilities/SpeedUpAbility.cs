/*
 * Adds a fixed speed step to the player's attributes. Init derives the step from base speed, so it
 * must run before UpgradeAttributes, which would otherwise add 0.
 */
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Abilities;

public sealed class SpeedUpAbility : AttributeUpgradeAbility
{
    public float multiplier = 1.25f;

    private float _speedToAdd;

    public float SpeedToAdd => _speedToAdd;

    public override void Init()
    {
        var baseSpeed = BaseAttributes().Speed;
        // With base speed 4 and multiplier 1.25 the step is 5 - 4 = 1.
        _speedToAdd = baseSpeed * multiplier - baseSpeed;
        base.Init();
    }

    protected override void UpgradeAttributes(PlayerAttributes playerAttributes) => playerAttributes.Speed += _speedToAdd;

    protected override string GetDescription() => $"+{(int)((multiplier - 1f) * 100f)}%";
}
