/*
 * Grants the katana throw and keeps its state under its own key.
 */
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Abilities.Special;

public sealed class KatanaThrowAbility : SpecialWeaponAbility<KatanаThrowSpecial>
{
    protected override string StoredWeaponName => SavedKeys.KatanaThrowSpecial;
}
