/*
 * Raises the activation event, then pays gainCount into the scene's MoneyDistributor, or logs a
 * warning when there is none.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Economy;

namespace Kirvane.Game.Abilities;

/// <summary>Coins at once, saved with the money.</summary>
public sealed class MoneyGainAbility : ResourceGainAbility
{
    public int gainCount = 50;

    public override void Activate()
    {
        // Runs before the money check, so subscribers hear of the activation even when nothing is
        // paid.
        base.Activate();
        var money = MoneyDistributor.I;
        if (money == null)
        {
            Log.Warning($"MoneyGainAbility: no money in this scene; the {gainCount} coins are not paid");
            return;
        }

        money.AddMoney(gainCount);
        money.SaveMoney();
    }

    protected override string GetDescription() => "+ " + gainCount;
}
