namespace Kirvane.Game.Frame;

/// <summary>The game's sounds; the content synthesises one clip for each at start-up.</summary>
public enum GameSound
{
    KatanaSwing = 1,
    Cut,
    PlayerHit,
    BulletFire,
    BulletCut,
    ShieldClank,
    ArmourOff,
    BarrelBlast,
    BarrelAcid,
    BarrelIce,
    BarrelLightning,
    CoinPickup,
    CounterTick,
    UiTap,
    ScreenOpen,
    KillStreak,
    BossAnnounce,
    SlowMoIn,
    SlowMoOut,
    Footstep,

    /// <summary>First of the music beds, one per stage look, in the order of the content's themes.</summary>
    Music = 64,
}
