/*
 * Tests the timer pool at two levels: TimersHandler directly by id, and TimerDistributor, which
 * hands out Timer handles and advances with the engine's frames. The direct tests add a timer,
 * start it with RunTimer and pass chosen deltas to Tick, so they need no engine. A counter raised
 * by the timer's action shows how often it fired.
 */
using Kirvane.Game.Frame.Timers;
using Xunit;
using Timer = Kirvane.Game.Frame.Timers.Timer;

namespace Kirvane.Game.Tests.Frame;

public sealed class TimerPoolTests
{
    /// <summary>
    /// Cooldowns of 0 and -3 act as 0.001, so a 0.0005 tick leaves 0.0005. A repeating 0.1 timer
    /// given 0.35 fires three times and carries the rest over, leaving 0.05. A single timer goes
    /// back to its full cooldown after firing and ignores the third 0.5.
    /// </summary>
    [Theory]
    // cooldown, repeatable, deltas ticked, expected fires, expected remaining
    [InlineData(0f, false, new[] { 0.0005f }, 0, 0.0005f)]
    [InlineData(0f, false, new[] { 0.0005f, 0.001f }, 1, 0.001f)]
    [InlineData(-3f, false, new[] { 0.001f }, 1, 0.001f)]
    [InlineData(0.1f, true, new[] { 0.35f }, 3, 0.05f)]
    [InlineData(1f, false, new[] { 0.5f, 0.5f, 0.5f }, 1, 1f)]
    public void CountdownFiresOncePerElapsedCooldown(float cooldown, bool repeatable, float[] deltas, int fires, float remaining)
    {
        var h = new TimersHandler();
        var count = 0;
        // The null entry checks that firing skips empty actions instead of throwing.
        var id = h.Add(cooldown, new Action?[] { () => count++, null }, repeatable);
        h.RunTimer(id);
        foreach (var d in deltas)
        {
            h.Tick(d);
        }

        Assert.Equal(fires, count);
        Assert.Equal(remaining, h.GetRemainingTime(id), 4);
    }

    [Fact]
    public void AFiredPermanentTimerRunsAgainForItsFullCooldown()
    {
        var h = new TimersHandler();
        var count = 0;
        var t = new Timer(h.Add(1f, new Action?[] { () => count++ }), h);
        t.Run();
        h.Tick(1f);
        Assert.Equal(1, count);
        Assert.False(t.IsActive);
        t.Run();
        h.Tick(0.5f);
        Assert.Equal(1, count);
        h.Tick(0.5f);
        Assert.Equal(2, count);
    }

    [Fact]
    public void OneUseSlotIsReleasedAndItsHandleReused()
    {
        using var f = new FrameFixture(_ => new Kirvane.Engine.Core.SceneObject("timers").AddComponent<TimerDistributor>());
        var dist = TimerDistributor.I!;
        dist.Init();
        var fired = 0;
        var t = dist.GenerateTimer(0.01f, () => fired++).SetLifetime(TimerLifetimeType.OneUse).Run();
        f.Tick();
        Assert.Equal(1, fired);
        var next = dist.GenerateTimer(5f, () => { });
        // The same Timer object comes back for the new timer, so a handle kept after a one-use
        // timer fires may end up controlling another one.
        Assert.Same(t, next);
        Assert.Equal(1, dist.Handler!.TimersCount);
    }

    [Fact]
    public void PauseThenRunInOneFrameKeepsOneActiveEntry()
    {
        var h = new TimersHandler();
        var id = h.Add(1f, null);
        h.RunTimer(id);
        h.PauseTimer(id);
        h.RunTimer(id);
        // A second active entry would take each tick twice and leave 0 instead of 0.5 below.
        Assert.Equal(1, h.ActiveIndexesCount);
        h.Tick(0.5f);
        Assert.Equal(0.5f, h.GetRemainingTime(id), 5);
    }

    [Fact]
    public void SlotArrayGrowsBeforeItFillsAndRemovingTwiceFreesOnce()
    {
        var h = new TimersHandler();
        for (var i = 0; i < 100; i++)
        {
            h.Add(1f, null);
        }

        Assert.Equal(200, h.Capacity);
        Assert.Equal(400, h.ActiveCapacity);

        h.Remove(7);
        // If the second removal freed slot 7 again, both adds below would get id 7 and two timers
        // would share one slot.
        h.Remove(7);
        Assert.Equal(7, h.Add(1f, null));
        Assert.Equal(100, h.Add(1f, null));
    }

    [Fact]
    public void ActionsMayCreateTimersAndGrowThePoolWhileFiring()
    {
        var h = new TimersHandler();
        var created = 0;
        var id = h.Add(0.1f, new Action?[]
        {
            () =>
            {
                // Growing the pool here happens while Tick is still walking it, so the walk must
                // not keep using arrays it fetched earlier.
                for (var i = 0; i < 150; i++)
                {
                    h.RunTimer(h.Add(10f, null));
                    created++;
                }
            },
        });
        h.RunTimer(id);
        h.Tick(0.2f);
        Assert.Equal(150, created);
        // A zero delta advances no timer; it only lets the handler drop the finished entry.
        h.Tick(0f);
        Assert.Equal(150, h.ActiveIndexesCount); // the fired timer dropped out on the next tick, the new ones run
    }
}
