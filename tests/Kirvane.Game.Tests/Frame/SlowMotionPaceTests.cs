/*
 * Runs the same small scene at full pace and at a quarter, then compares the two by ratio. Measure
 * builds a fresh engine loop, sets bodies, tweens and waits going, advances a fixed span of real
 * time and returns the readings as a Pace. The theory repeats this at two frame lengths, so the
 * ratios must hold at both. Time.TimeScale is static and outlives a loop, so Measure puts it back
 * to 1 when it ends.
 */
using System.Numerics;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Frame;

/// <summary>
/// Slow motion must slow the game world (physics, scaled tweens, clock-bound tweens, scaled waits, sounds) exactly
/// once, and leave real-time things (unscaled tweens and waits) at their pace.
/// </summary>
public sealed class SlowMotionPaceTests
{
    private const float REAL_SECONDS = 2f;

    private readonly record struct Pace(
        float BodySpeed,
        float BodyDrift,
        float ScaledTween,
        float ClockTween,
        float UnscaledTween,
        bool ScaledWaitDone,
        bool UnscaledWaitDone,
        float SoundScale);

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void AQuarterSlowMotionRunsTheWorldAtAQuarterAndRealTimeAtFullPace(float frameDelta)
    {
        var normal = Measure(1f, frameDelta);
        var slow = Measure(0.25f, frameDelta);

        Assert.InRange(normal.BodySpeed, 9f * REAL_SECONDS, 10.5f * REAL_SECONDS); // free fall at full pace
        // Speed grows linearly with game time, so a quarter of the time gives a quarter of the
        // speed. Slowing twice would give about 0.06 (0.25 × 0.25), far outside the band.
        Assert.InRange(slow.BodySpeed / normal.BodySpeed, 0.23f, 0.27f);
        Assert.InRange(slow.BodyDrift / normal.BodyDrift, 0.23f, 0.27f);
        Assert.InRange(slow.ScaledTween / normal.ScaledTween, 0.23f, 0.27f);
        Assert.InRange(slow.ClockTween / normal.ClockTween, 0.23f, 0.27f); // bound to the clock: slowed once, not twice
        Assert.Equal(normal.UnscaledTween, slow.UnscaledTween, 3);
        Assert.True(normal.ScaledWaitDone);
        Assert.False(slow.ScaledWaitDone);
        Assert.True(slow.UnscaledWaitDone);
        Assert.Equal(1f, normal.SoundScale, 3);
        Assert.Equal(0.25f, slow.SoundScale, 3);
    }

    private static Pace Measure(float slowMoScale, float frameDelta)
    {
        using var loop = EngineSetup.CreateDefault();
        var host = new HeadlessHost(loop, frameDelta);
        // Assigned by the scene callback, so Init and the later uses of the tool must come after
        // LoadSceneNow.
        SlowMoTool tool = null!;
        loop.Scenes.Register("pace", _ =>
        {
            new SceneObject("starter").AddComponent<TestStarter>();
            tool = new SceneObject("slowmo").AddComponent<SlowMoTool>();
            // Without a ramp the whole measured span runs at the target scale; time spent easing
            // down would lift the ratios above 0.25.
            tool.slowMotionLerpDuration = 0f;
        });
        loop.Scenes.LoadSceneNow("pace");
        tool.Init();
        try
        {
            if (slowMoScale < 1f)
            {
                tool.StartSlowMo(false, slowMoScale);
            }

            var faller = Body("faller", new Vector3(0, 100, 0));
            var drifter = Body("drifter", new Vector3(50, 100, 0));
            var drift = drifter.GetComponent<Rigidbody>()!;
            // With gravity off the speed stays at 4, so the drift is about 8 at full pace and 2 at
            // a quarter.
            drift.UseGravity = false;
            drift.Velocity = new Vector3(4f, 0, 0);

            float scaled = 0f, clocked = 0f, unscaled = 0f;
            // Going to 10 in 10 seconds, each value equals the seconds its own clock has counted:
            // about 2 at full pace, 0.5 at a quarter. None reaches its end, which would hide a
            // difference.
            Tweening.To(() => scaled, v => scaled = v, 10f, 10f, Ease.Linear);
            Tweening.To(() => clocked, v => clocked = v, 10f, 10f, Ease.Linear).SetClock(tool.Clock);
            Tweening.To(() => unscaled, v => unscaled = v, 10f, 10f, Ease.Linear).SetUnscaled();
            // Both waits last 1.2 s. Two real seconds cover that at full pace, but a quarter pace
            // yields only 0.5 s of game time.
            var scaledWait = Await.Seconds(0.6f * REAL_SECONDS).AsTask();
            var unscaledWait = Await.SecondsUnscaled(0.6f * REAL_SECONDS).AsTask();

            // Rounded because the float quotient may land just under a whole number, and a bare
            // cast would then drop a frame.
            host.Run((int)MathF.Round(REAL_SECONDS / frameDelta));

            return new Pace(
                -faller.GetComponent<Rigidbody>()!.Velocity.Y,
                drifter.Transform.Position.X - 50f,
                scaled,
                clocked,
                unscaled,
                scaledWait.IsCompleted,
                unscaledWait.IsCompleted,
                Kirvane.Engine.Audio.Audio.Mixer.TimeScale);
        }
        finally
        {
            // In a finally block so that a throwing run cannot leave later tests in slow motion.
            Time.TimeScale = 1f;
        }
    }

    private static SceneObject Body(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>();
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        return o;
    }
}
