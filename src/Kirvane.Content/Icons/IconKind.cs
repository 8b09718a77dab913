namespace Kirvane.Content.Icons;

/// <summary>The UI icons the kit paints (katana icons are per skin, see <see cref="IconLibrary.Katana"/>).</summary>
public enum IconKind
{
    Coin,
    Heart,
    Shield,
    ShurikenWall,
    MoneyGain,
    SpeedUp,
    ShieldUp,
    HealthUp,
    KatanaThrowing,
    EvadeUp,
    AdditionalHP,
}
