/*
 * Checks when a special weapon agrees to fire and how its HUD button mirrors that. A counting
 * weapon replaces a real ability, so each test compares what TryUse or Click returned with how
 * often Use really ran. Time moves only through the fixture's Tick, at 0.02 s a frame, which turns
 * cooldowns into frame counts. The button test ties a weapon, a screen and a button together, and
 * the button needs both a charged weapon and an active screen.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Storage;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Platform;
using Kirvane.Game.Tests.Frame;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Hud;
using Xunit;

namespace Kirvane.Game.Tests.Abilities;

public sealed class SpecialWeaponTests
{
    /// <summary>
    /// Records each accepted use instead of launching anything. Busy writes the inherited Using
    /// flag, letting a test hold the weapon in the middle of a use.
    /// </summary>
    private sealed class CountingWeapon : SpecialWeapon
    {
        public int Uses;

        public bool Busy
        {
            set => Using = value;
        }

        public override SpecialAbilityType GetAbilityType() => SpecialAbilityType.Shuriken;

        protected override void Use(SceneObject? launchPoint) => Uses++;
    }

    private sealed class HudScreen : Screen
    {
        public override void Init()
        {
        }
    }

    /// <summary>
    /// The effective cooldown is cooldown times multiplier: 10 * 0.5 = 5 s, so 4.9 s is refused and
    /// 5.1 s allowed.
    /// </summary>
    [Theory]
    // cooldown, multiplier, seconds after the first use → a second use allowed
    [InlineData(10f, 0.5f, 4.9f, false)]
    [InlineData(10f, 0.5f, 5.1f, true)]
    [InlineData(10f, 1f, 9.9f, false)]
    [InlineData(2f, 1f, 2.1f, true)]
    public void AWeaponIsUsableOnlyOnceItsCooldownIsOver(float cooldown, float mul, float after, bool allowed)
    {
        using var f = new FrameFixture(_ => new SceneObject("w").AddComponent<CountingWeapon>());
        var w = f.Loop.Scenes.Active.FindObjectOfType<CountingWeapon>()!;
        w.cooldown = cooldown;
        w.cooldownMul = mul;
        w.Init();
        // Init leaves the weapon charging, so the wait is cleared here to let the first use mark
        // the start of the measured time.
        w.DecreaseCooldown(0f, decreaseAllTime: true);
        f.Tick(); // the recharge brings the cooldown's end to now; a use needs a moment strictly after it
        Assert.True(w.TryUse(null));
        // Rounding keeps a float quotient just below a whole number from losing a frame: 4.9 s
        // must give 245 frames.
        f.Tick((int)MathF.Round(after / 0.02f));
        Assert.Equal(allowed, w.TryUse(null));
        Assert.Equal(allowed ? 2 : 1, w.Uses);
    }

    [Fact]
    public void ABusyWeaponRefusesEvenWhenCharged()
    {
        using var f = new FrameFixture(_ => new SceneObject("w").AddComponent<CountingWeapon>());
        var w = f.Loop.Scenes.Active.FindObjectOfType<CountingWeapon>()!;
        w.cooldown = 1f;
        w.Init();
        // 60 frames are 1.2 s, past the 1 s cooldown, so the refusal below can come only from the
        // busy flag.
        f.Tick(60);
        w.Busy = true;
        Assert.False(w.TryUse(null));
        w.Busy = false;
        Assert.True(w.TryUse(null));
    }

    [Fact]
    public void TheButtonFillsWithTheCooldownIgnoresTapsWhileChargingAndFiresWhenReady()
    {
        using var f = new FrameFixture(_ =>
        {
            new SceneObject("w").AddComponent<CountingWeapon>();
            var hud = new SceneObject("hud").AddComponent<HudScreen>();
            var b = hud.GameObject.CreateChild("button").AddComponent<SpecialWeaponButton>();
            b.fullCharge = b.GameObject.AddComponent<Image>();
        });
        var weapon = f.Loop.Scenes.Active.FindObjectOfType<CountingWeapon>()!;
        var screen = f.Loop.Scenes.Active.FindObjectOfType<HudScreen>()!;
        var button = f.Loop.Scenes.Active.FindObjectOfType<SpecialWeaponButton>()!;
        // The button ignores clicks while its screen is inactive, and HudScreen's empty Init does
        // not activate it, so the test sets the flag itself.
        screen.isScreenActive = true;
        weapon.cooldown = 2f;
        weapon.Init();
        button.Init(screen, weapon);

        f.Tick(50); // one second: half charged
        Assert.InRange(button.Charge, 0.45f, 0.55f);
        Assert.InRange(button.fullCharge!.Color.A, 0.45f, 0.55f);
        Assert.False(button.Click());
        Assert.Equal(0, weapon.Uses);

        // 50 + 55 frames make 2.1 s, just past the 2 s cooldown, and the charge stops at exactly
        // 1.
        f.Tick(55);
        Assert.True(button.IsReady);
        Assert.Equal(1f, button.Charge);

        // In the background (the player is dead and deciding) a tap does nothing.
        screen.isScreenActive = false;
        Assert.False(button.Click());
        screen.isScreenActive = true;
        Assert.True(button.Click());
        Assert.Equal(1, weapon.Uses);
        // The accepted click restarts the cooldown, so an immediate second click is refused and
        // the use count stays at 1.
        Assert.True(button.IsOnCooldown);
        Assert.False(button.Click());
        Assert.Equal(1, weapon.Uses);
    }
}
