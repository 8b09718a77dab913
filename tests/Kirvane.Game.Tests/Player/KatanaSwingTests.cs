/*
 * Checks the timing and event order of the katana's swing-up, strike and release, and the
 * direction the blade points for a swipe. Make builds an animator with known durations whose
 * events are written with their time into _events; the headless host then advances time in fixed
 * steps. A strike requested during a swing-up waits for it to end, while a swing-up requested
 * during a strike cuts the strike off.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Timing;
using Kirvane.Game.Player.Weapon;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class KatanaSwingTests : IDisposable
{
    /// <summary>
    /// Events can fire only on a step, so the times below are checked to within two steps, 0.01 s.
    /// </summary>
    private const float Step = 0.005f;
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;
    private readonly List<(string Event, float At)> _events = new();

    public KatanaSwingTests() => _host = new HeadlessHost(_loop, Step);

    public void Dispose() => _loop.Dispose();

    private MainWeaponTweenAnimator Make()
    {
        var hand = new SceneObject("hand");
        var holder = hand.CreateChild("katana");
        var a = holder.AddComponent<MainWeaponTweenAnimator>();
        // The cut point is timed from the start of the swing-up, not of the strike. A leg lasts as
        // long as the longer of its move and rotate durations, so this swing-up takes 0.25 s.
        a.defaultPointReachedDelay = 0.3f;
        a.defaultDurationMultiplier = 1f;
        a.swingUpMoveDuration = 0.2f;
        a.swingUpRotateDuration = 0.25f;
        a.swingDownMoveDuration = 0.1f;
        a.swingDownRotateDuration = 0.1f;
        a.releaseMoveDuration = 0.2f;
        a.releaseRotateDuration = 0.2f;
        void Note(string e) => _events.Add((e, Time.TimeSinceStart));
        a.OnSwingUpStartEvent += () => Note("up");
        a.OnSwingUpFinishEvent += () => Note("up done");
        a.OnSwingDownStartEvent += () => Note("down");
        a.OnSwingDownFinishEvent += () => Note("down done");
        a.OnReleaseStartEvent += () => Note("release");
        a.OnReleaseFinishEvent += () => Note("release done");
        a.OnAnimationStartEvent += () => Note("start");
        a.OnAnimationFinishEvent += () => Note("finish");
        a.OnPointReachedEvent += () => Note("point");
        return a;
    }

    /// <summary>
    /// Gives the time of the first such event and throws if there was none, so a missing event
    /// fails the test.
    /// </summary>
    private float At(string e) => _events.First(x => x.Event == e).At;

    [Fact]
    public void TheBladeReachesTheCutPointAfterTheWeightedDelayFromTheSwingUpAndTheLegsRunInOrder()
    {
        var a = Make();
        var started = Time.TimeSinceStart;
        a.TryAnimateSwingUp(90f, default, 1.5f);
        // Requested while the swing-up is still running, the strike has to wait; the current type
        // therefore remains SwingUp.
        a.TryAnimateSwordStrike(90f, default, 1.5f);
        Assert.Equal(MainWeaponAnimationType.SwingUp, a.CurrentAnimationType);
        // 400 steps are 2 s, long enough for all three legs to finish at weight 1.5.
        _host.Run(400);

        Assert.Equal(
            new[] { "start", "up", "up done", "down", "point", "down done", "release", "release done", "finish" },
            _events.Select(e => e.Event).ToArray());
        // 0.3 · 1.5 = 0.45 s after the swing-up began; the strike began at max(0.2, 0.25) · 1.5 = 0.375 s.
        Assert.InRange(At("point") - started, 0.45f - 2 * Step, 0.45f + 2 * Step);
        Assert.InRange(At("down") - started, 0.375f - 2 * Step, 0.375f + 2 * Step);
        Assert.False(a.IsAnimatingNow);
        Assert.Equal(MainWeaponAnimationType.None, a.CurrentAnimationType);
    }

    [Fact]
    public void ASwingUpDuringAStrikeKillsItAndItsCutPointNeverFires()
    {
        var a = Make();
        a.TryAnimateSwordStrike(90f, default, 1f); // strike straight away: point after 0.3 − 0.25 = 0.05 s
        // Two steps are 0.01 s, so the strike is interrupted before its cut point at 0.05 s.
        _host.Run(2);
        Assert.Equal(MainWeaponAnimationType.SwingDown, a.CurrentAnimationType);
        a.TryAnimateSwingUp(270f, default, 1f);
        // Half a second outlasts both the old cut point and the new swing-up of 0.25 s, so a
        // missing "point" means it was cancelled and not merely late.
        _host.Run(100);

        Assert.DoesNotContain(_events, e => e.Event == "point");
        Assert.DoesNotContain(_events, e => e.Event == "finish");
        Assert.Contains(_events, e => e.Event == "up done");
        Assert.True(a.IsAnimatingNow); // the killed strike never finished the animation
    }

    [Fact]
    public void AimPointsAlongTheSwipeConvention()
    {
        foreach (var (swipe, x, y) in new[] { (0f, 1f, 0f), (90f, 0f, 1f), (180f, -1f, 0f), (270f, 0f, -1f) })
        {
            // Aim(0) points up and growing angles turn to the right. Swipe 0 therefore gives
            // Aim(90), pointing right, which is opposite to the leftward cut of that swipe: the
            // blade is raised on the side the cut comes from.
            var u = MainWeaponTweenAnimator.Aim(90f - swipe);
            Assert.True(MathF.Abs(u.X - x) < 1e-4f && MathF.Abs(u.Y - y) < 1e-4f && MathF.Abs(u.Z) < 1e-4f, $"{swipe}: {u}");
        }
    }
}
