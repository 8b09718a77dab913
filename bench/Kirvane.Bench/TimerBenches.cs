using Kirvane.Game.Frame.Timers;

namespace Kirvane.Bench;

/// <summary>Timer pool cases: one tick of a grown pool with many running timers.</summary>
public static class TimerBenches
{
    private static int _fired;

    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "timers.tick_1000",
            BudgetUs = 50,
            Samples = 2000,
            Warmup = 300,
            Setup = () =>
            {
                var handler = new TimersHandler();
                Action[] actions = { static () => _fired++ };
                for (var i = 0; i < 1000; i++)
                {
                    // A mix of repeating and one-shot timers that restart themselves, so slots fire every tick.
                    var cooldown = 0.05f + (i % 20) * 0.05f;
                    var id = handler.Add(cooldown, actions, isRepeatable: i % 2 == 0);
                    handler.RunTimer(id);
                }

                return handler;
            },
            Body = s =>
            {
                var h = (TimersHandler)s;
                h.Tick(1f / 60f);

                // Restart the one-shot timers that fired, as game code does with its cooldown timers.
                for (var id = 1; id < 1000; id += 2)
                {
                    if (!h.IsTimerActive(id))
                    {
                        h.RunTimer(id);
                    }
                }
            },
        });
    }
}
