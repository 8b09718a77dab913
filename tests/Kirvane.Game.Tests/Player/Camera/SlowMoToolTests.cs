/*
 * Runs SlowMoTool under a headless host with a fixed real-time step and checks its time scale
 * after given stretches of real seconds. Slow motion is held in the tool's own Clock, apart from
 * the engine-wide Time.TimeScale, and several tests depend on the two being separate. Init must
 * follow the scene load, since the load is what creates the tool.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Player.Camera;

public sealed class SlowMoToolTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;
    private SlowMoTool _tool = null!;

    public SlowMoToolTests()
    {
        _host = new HeadlessHost(_loop, 0.01f);
        _loop.Scenes.Register("slowmo", _ =>
        {
            new SceneObject("starter").AddComponent<TestStarter>();
            var o = new SceneObject("slowmo");
            o.Transform.Position = new System.Numerics.Vector3(3, 4, 5);
            _tool = o.AddComponent<SlowMoTool>();
            _tool.slowMotionDuration = 1f;
            _tool.slowMotionLerpDuration = 0.2f;
        });
        _loop.Scenes.LoadSceneNow("slowmo");
        _tool.Init();
    }

    public void Dispose()
    {
        // Time.TimeScale is static and outlives the loop, so a value changed here would slow the
        // tests that run later.
        Time.TimeScale = 1f;
        _loop.Dispose();
    }

    /// <summary>
    /// Each frame is 0.01 s, so 0.3 s becomes 30 frames. Rounding keeps a quotient such as 29.999
    /// from losing a frame.
    /// </summary>
    private void RunReal(float seconds) => _host.Run((int)MathF.Round(seconds / _host.FrameDelta));

    [Fact]
    public void AnAutomaticSlowMotionEasesToTheFloorAndReturnsAfterItsRealTimeEvenWhenGameTimeRunsSlowly()
    {
        // The object was placed at (3, 4, 5), so loading and Init together have moved it to the
        // origin.
        Assert.Equal(System.Numerics.Vector3.Zero, _tool.Transform.Position);
        // At a quarter of normal speed, a timer counting game time would need 4 real seconds for
        // the 1 s duration, and the checks below would fail.
        Time.TimeScale = 0.25f;
        _tool.StartSlowMo(true, 0.05f);
        RunReal(0.3f);
        Assert.Equal(SlowMoTool.MIN_TIME_SCALE, _tool.GetCurrentTimeScale(), 3);

        _tool.StartSlowMo(true, 0.5f); // ignored while the automatic one runs
        RunReal(0.3f);
        Assert.Equal(SlowMoTool.MIN_TIME_SCALE, _tool.GetCurrentTimeScale(), 3);

        RunReal(0.45f); // 1.05 s of real time since the start: the return has begun
        Assert.False(_tool.IsAutoSlowMoRunning);
        // This brings the total to 1.3 s, past the 1 s duration plus the 0.2 s ease back.
        RunReal(0.25f);
        Assert.Equal(SlowMoTool.NORMAL_TIME_SCALE, _tool.GetCurrentTimeScale(), 3);
    }

    [Fact]
    public void AManualSlowMotionStaysUntilRevertedAndDoesNotBlockLaterRequests()
    {
        _tool.StartSlowMo(false, 0.5f);
        // Twice slowMotionDuration passes, which shows that the duration does not end a manual
        // request.
        RunReal(2f);
        Assert.Equal(0.5f, _tool.GetCurrentTimeScale(), 3);
        _tool.StartSlowMo(false, 0.3f);
        RunReal(0.3f);
        Assert.Equal(0.3f, _tool.GetCurrentTimeScale(), 3);
        _tool.RevertTimeScale();
        RunReal(0.3f);
        Assert.Equal(1f, _tool.GetCurrentTimeScale(), 3);
    }

    [Fact]
    public void SwitchedOffItNeverTouchesTheClockButBackgroundPausingStillWorks()
    {
        _tool.turnOffSlowMo = true;
        _tool.StartSlowMo(true, 0.1f);
        RunReal(0.3f);
        Assert.Equal(1f, _tool.GetCurrentTimeScale());
        Assert.False(_tool.IsAutoSlowMoRunning);

        // Pausing has to work even with turnOffSlowMo set, so focus loss must both stop the engine
        // scale and pause the tool's clock.
        _loop.SetApplicationFocused(false);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_tool.Clock.Paused);
        _loop.SetApplicationFocused(true);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_tool.Clock.Paused);
    }

    [Fact]
    public void ComingBackFromTheBackgroundRestoresTheEngineScaleButKeepsTheSlowClock()
    {
        _tool.StartSlowMo(false, 0.2f);
        RunReal(0.3f);
        _loop.SetApplicationPaused(true);
        Assert.Equal(0f, _tool.Clock.EffectiveTimeScale);
        _loop.SetApplicationPaused(false);
        // The engine scale returns to 1 and not to 0.2, because the slowdown lives in the clock,
        // which keeps its value through the pause.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.2f, _tool.GetCurrentTimeScale(), 3);
    }

    [Fact]
    public void ASlowMotionCutShortByLeavingTheSceneDoesNotCarryIntoTheNextOne()
    {
        _tool.StartSlowMo(false, 0.2f);
        RunReal(0.3f);
        // The ratio of the two deltas shows that the clock's scale really reaches frame time,
        // which the last assertion then expects to be back at full speed.
        Assert.Equal(0.2f, Time.DeltaTime / Time.UnscaledDeltaTime, 3);

        _loop.Scenes.Register("next", _ => { });
        _loop.Scenes.LoadSceneNow("next");
        RunReal(0.1f);
        Assert.Equal(1f, _tool.Clock.TimeScale);
        Assert.Equal(Time.UnscaledDeltaTime, Time.DeltaTime, 5);
    }
}
