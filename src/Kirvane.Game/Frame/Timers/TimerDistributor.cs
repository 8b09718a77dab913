using Kirvane.Engine.Diagnostics;

namespace Kirvane.Game.Frame.Timers;

/// <summary>The scene's timer pool: hands out reusable timer handles ticking on the starter's tick list.</summary>
public sealed class TimerDistributor : Singleton<TimerDistributor>
{
    private TimersHandler? _timersHandler;
    private readonly List<Timer> _timers = new();

    public TimersHandler? Handler => _timersHandler;

    public override void Init()
    {
        var starter = Singleton<StarterBehaviour>.I;
        if (_timersHandler != null)
        {
            starter?.RemoveTickable(_timersHandler);
        }

        _timersHandler = new TimersHandler();

        // Handles are bound to their handler; those of an earlier handler would point at the wrong pool.
        _timers.Clear();
        starter?.AddTickable(_timersHandler);
    }

    public Timer GenerateTimer(float cooldown, Action?[]? actionsOnComplete, bool isRepeatable = false)
    {
        if (_timersHandler == null)
        {
            Log.Warning("TimerDistributor.GenerateTimer before Init; initialising now");
            Init();
        }

        var id = _timersHandler!.Add(cooldown, actionsOnComplete, isRepeatable);
        while (_timers.Count <= id)
        {
            _timers.Add(new Timer(_timers.Count, _timersHandler));
        }

        return _timers[id];
    }

    public Timer GenerateTimer(float cooldown, Action actionOnComplete, bool isRepeatable = false) =>
        GenerateTimer(cooldown, new Action?[] { actionOnComplete }, isRepeatable);

    protected override void OnDestroy()
    {
        if (_timersHandler != null)
        {
            Singleton<StarterBehaviour>.I?.RemoveTickable(_timersHandler);
        }

        base.OnDestroy();
    }
}
