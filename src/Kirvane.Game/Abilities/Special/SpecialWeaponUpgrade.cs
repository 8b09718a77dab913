/*
 * Lets an untyped upgrade call reach a typed weapon: UpgradeObject checks the target and passes it
 * to the subclass's UpgradeSpecialWeapon. A mismatch is logged, without throwing.
 */
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Game.Abilities.Special;

/// <summary>An upgrade for weapons of type <typeparamref name="T"/>.</summary>
public abstract class SpecialWeaponUpgrade<T> : Upgrade
    where T : SpecialWeapon
{
    public override void UpgradeObject(object target)
    {
        if (target is T weapon)
        {
            UpgradeSpecialWeapon(weapon);
            return;
        }

        Log.Error("Wrong Special weapon in special weapon upgrade");
    }

    protected abstract void UpgradeSpecialWeapon(T weapon);
}
