/*
 * Ticks an EngineLoop with fixed steps and compares game time with real time, read from the static
 * Time class, under hit stops, held game time and pause.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

public sealed class HitStopTests
{
    /// <summary>
    /// At 30 fps a 0.045 s stop covers 1.35 frames, so the second frame must still yield about
    /// 0.022 s of game time; dropping whole frames would make the cost depend on the rate.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void AHitStopCostsTheSameGameTimeAtEveryFrameRate(int fps)
    {
        using var loop = new EngineLoop();
        var dt = 1f / fps;
        for (var i = 0; i < fps / 4; i++)
        {
            loop.Tick(dt);
        }

        loop.HitStop(0.045f);
        loop.HitStop(0.02f); // a second kill inside the first stop does not stretch it
        // Subtracting fps / 4 keeps the total at fps ticks, one second, even when the division
        // truncates, as 30 / 4 = 7 does.
        for (var i = 0; i < fps - (fps / 4); i++)
        {
            loop.Tick(dt);
        }

        Assert.Equal(1f - 0.045f, Time.TimeSinceStart, 3);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(0f, loop.HitStopRemaining);
    }

    [Fact]
    public void HeldGameTimeStopsScaledTimeButNotRealTime()
    {
        using var loop = new EngineLoop();
        loop.GameTimeHeld = true;
        for (var i = 0; i < 60; i++)
        {
            loop.Tick(1f / 60f);
        }

        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(1f, Time.UnscaledTime, 3);

        loop.GameTimeHeld = false;
        loop.Paused = true;
        for (var i = 0; i < 60; i++)
        {
            loop.Tick(1f / 60f);
        }

        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(1f / 60f, Time.RealDeltaTime, 5);
    }
}
