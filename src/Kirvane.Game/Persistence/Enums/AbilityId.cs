/*
 * Numbers the abilities explicitly; a Lvl2 entry has no fixed offset from its base: MoneyGain goes
 * 1 to 6, EvadeUp 9 to 10.
 */
namespace Kirvane.Game.Persistence.Enums;

public enum AbilityId
{
    ShurikenWall = 0,
    MoneyGain = 1,
    SpeedUp = 2,
    ShieldUp = 3,
    HealthUp = 4,
    KatanaThrowing = 5,
    MoneyGainLvl2 = 6,
    ShieldUpLvl2 = 7,
    HealthUpLvl2 = 8,
    EvadeUp = 9,
    EvadeUpLvl2 = 10,
    AdditionalHP = 11,
    AdditionalHPLvl2 = 12,
}
