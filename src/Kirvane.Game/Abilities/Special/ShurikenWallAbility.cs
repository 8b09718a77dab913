/*
 * Grants the shuriken wall and keeps its state under its own key.
 */
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Abilities.Special;

public sealed class ShurikenWallAbility : SpecialWeaponAbility<ShurikenWallSpecial>
{
    protected override string StoredWeaponName => SavedKeys.ShurikenWallSpecial;
}
