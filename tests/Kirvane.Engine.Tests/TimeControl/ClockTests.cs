/*
 * Runs clocks through engine frames and checks the time scales that come out. The fixture gives
 * each test case a fresh engine, and Tick runs 0.1 s frames, so ten ticks make one real second.
 * Scales multiply from a parent or global clock down to a child or local clock. When a clock is
 * made the world clock, its factor moves into the frame delta, and the last test checks that it is
 * then not applied a second time.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Tests.Tweens;
using Kirvane.Engine.TimeControl;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Xunit;

namespace Kirvane.Engine.Tests.TimeControl;

public sealed class ClockTests : TweenFixture
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)] // the lerp runs on real time: the engine time scale does not stretch it
    [InlineData(0f)]
    public void GlobalClockEasesItsTimeScaleOverRealTime(float engineScale)
    {
        var clock = Clocks.Get("game");
        Time.TimeScale = engineScale;
        // Five ticks are half of the 1 s lerp from 1 to 0.1, so the scale is 1 - 0.9 * 0.5 = 0.55,
        // even with the engine scale at 0.
        clock.LerpTimeScale(0.1f, 1f);
        Tick(5);
        Assert.Equal(0.55f, clock.TimeScale, 3);
        Assert.True(clock.IsLerping);
        Tick(5);
        Assert.Equal(0.1f, clock.TimeScale, 5);
        Assert.False(clock.IsLerping);

        // This lerp starts from the 0.1 reached above; 0.2 s of 0.5 s is 0.4 of the way, which
        // InQuad squares to 0.16.
        clock.LerpTimeScale(1f, 0.5f, Ease.InQuad);
        Tick(2);
        Assert.Equal(0.1f + 0.9f * 0.16f, clock.TimeScale, 3);
    }

    [Fact]
    public void LocalClocksFollowTheirGlobalClockAndScaleTheirObjects()
    {
        var game = Clocks.Get("game");
        var enemy = new SceneObject("enemy");
        var arm = enemy.CreateChild("arm");
        var local = enemy.AddComponent<LocalClock>();
        local.GlobalClockKey = "game";
        local.TimeScale = 0.5f;
        game.TimeScale = 0.4f;
        Assert.Equal(0.2f, local.EffectiveTimeScale, 5);
        Assert.Equal(0.2f, LocalTime.ScaleOf(arm), 5); // children feel it through the engine's local-time seam

        game.Paused = true;
        Assert.Equal(0f, LocalTime.ScaleOf(arm));
        Assert.Equal(0.4f, game.TimeScale); // pausing keeps the own scale for later
        game.Paused = false;

        // The local lerp also counts real seconds: 0.5 s takes it from 0.5 to 0.75 although its
        // global clock runs at 0.4. Eleven ticks overshoot the end, and the value must land
        // exactly on 1.
        local.LerpTimeScale(1f, 1f);
        Tick(5);
        Assert.Equal(0.75f, local.TimeScale, 3);
        Tick(6);
        Assert.Equal(1f, local.TimeScale);
        Assert.Equal(0.4f, local.EffectiveTimeScale, 5);

        local.Paused = true;
        Assert.Equal(0f, local.EffectiveTimeScale);
    }

    [Fact]
    public void ParentClocksMultiplyAndTimeAccumulates()
    {
        var root = Clocks.Get("root");
        var child = Clocks.Get("child");
        child.Parent = root;
        root.TimeScale = 0.5f;
        child.TimeScale = 0.5f;
        // One real second at 0.5 * 0.5 adds 0.25 s to the child.
        Tick(10);
        Assert.Equal(0.25f, child.EffectiveTimeScale);
        Assert.Equal(0.25f, child.ElapsedTime, 3);
        Assert.Same(child, Clocks.Get("child"));
    }

    [Fact]
    public void InvalidScalesAreRefusedWithAWarning()
    {
        var clock = Clocks.Get("game");
        // The first two calls leave the scale alone; each of the three logs one warning.
        clock.TimeScale = -1f;
        clock.LerpTimeScale(float.NaN, 1f);
        clock.LerpTimeScale(0.5f, float.NaN); // a bad duration sets the target at once
        Assert.Equal(0.5f, clock.TimeScale);
        Assert.Equal(3, Logs.Warnings.Count);
    }

    [Fact]
    public void TheWorldClockSetsTheFrameDeltaAndWhatIsBoundToItIsNotSlowedTwice()
    {
        var world = Clocks.Get("world");
        var child = Clocks.Get("child");
        child.Parent = world;
        Clocks.World = world;
        world.TimeScale = 0.5f;
        child.TimeScale = 0.5f;
        var enemy = new SceneObject("enemy");
        var local = enemy.AddComponent<LocalClock>();
        local.GlobalClockKey = "world";
        local.TimeScale = 0.8f;
        var bound = 0f;
        Tweening.To(() => bound, v => bound = v, 10f, 10f, Ease.Linear).SetClock(world);

        Tick(10);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.5f, bound, 3); // 1 real second at half pace, not a quarter
        // FrameTimeScale is what remains to apply on top of the already slowed delta, so it is 1
        // for the world clock, while EffectiveTimeScale still reports the full factor against real
        // time.
        Assert.Equal(1f, world.FrameTimeScale);
        Assert.Equal(0.5f, world.EffectiveTimeScale);
        Assert.Equal(0.5f, child.FrameTimeScale);
        Assert.Equal(0.25f, child.EffectiveTimeScale);
        Assert.Equal(0.8f, local.EffectiveTimeScale, 5);
        Assert.Equal(0.25f, child.ElapsedTime, 3);

        world.Paused = true;
        Tick(2);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.5f, bound, 3);
    }
}
