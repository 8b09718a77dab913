/*
 * Names the props PropTemplates can build; each value keys one cached template.
 */
namespace Kirvane.Content.Props;

public enum PropKind
{
    Crate,
    CrateSmall,
    Table,
    Pillar,
    ExplosiveBarrel,
    AcidBarrel,
    IceBarrel,
    LightningBarrel,
    CoinSafe,
    Coin,
    MissileBullet,
    EnemyBullet,
    Shuriken,
    ArmourPlate,
}
