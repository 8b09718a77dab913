/*
 * Runs a timer in 0.25 s frames with game time stopped, and checks the order of its callbacks for
 * expiry and for an early stop.
 */
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Timers;
using Xunit;

namespace Kirvane.Game.Tests.Frame;

public sealed class RealtimeTimerTests
{
    [Theory]
    [InlineData(false, "run;0.25;0.50;0.75;1.00;expire")]
    [InlineData(true, "run;0.25;0.50;stop")]
    public void ProgressEveryFrameThenExpireOrStopOneFrameLater(bool stopAfterTwo, string expected)
    {
        using var f = new FrameFixture();
        var journal = new List<string>();
        var host = new Kirvane.Engine.Hosting.HeadlessHost(f.Loop, 0.25f);
        host.Run(1);
        // The 0.9 s are passed in the fourth frame. Elapsed time is reported unclamped, as 1.00,
        // and expiry follows one frame later.
        var timer = new TimerUtility.Timer(0.9f)
            .OnRun(() => journal.Add("run"))
            .OnUpdate((d, rem, p) => journal.Add((d - rem).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))
            .OnExpire(() => journal.Add("expire"))
            .OnStop(() => journal.Add("stop"));
        Time.TimeScale = 0f; // real time keeps running
        timer.Run();
        for (var i = 0; i < 8; i++)
        {
            // Three entries are "run" and two updates, so Stop comes before the third update.
            if (stopAfterTwo && journal.Count == 3)
            {
                timer.Stop();
            }

            host.Run(1);
        }

        Assert.Equal(expected, string.Join(';', journal));
        Assert.True(timer.Task.IsCompleted);
    }
}
