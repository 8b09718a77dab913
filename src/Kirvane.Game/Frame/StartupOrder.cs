namespace Kirvane.Game.Frame;

/// <summary>
/// A scene kind's start-up as data: the init steps in order, then the singletons its starter ticks in the
/// frame, late and fixed phases (each before the registered tickables). <see cref="SceneStarter"/> reads it;
/// the orders themselves are declared once, where the game's scene kinds are known.
/// </summary>
public sealed class StartupOrder
{
    private static readonly TickStep[] NoTicks = [];

    private readonly StartupStep[] _init;
    private readonly TickStep[] _ticks;
    private readonly TickStep[] _lateTicks;
    private readonly TickStep[] _fixedTicks;

    public StartupOrder(string name, StartupStep[] init, TickStep[]? ticks = null, TickStep[]? lateTicks = null,
        TickStep[]? fixedTicks = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _init = (StartupStep[])(init ?? throw new ArgumentNullException(nameof(init))).Clone();
        _ticks = ticks == null ? NoTicks : (TickStep[])ticks.Clone();
        _lateTicks = lateTicks == null ? NoTicks : (TickStep[])lateTicks.Clone();
        _fixedTicks = fixedTicks == null ? NoTicks : (TickStep[])fixedTicks.Clone();
    }

    /// <summary>An order with nothing to initialise or tick (test and showcase scenes).</summary>
    public static StartupOrder Empty { get; } = new("Empty", []);

    public string Name { get; }

    public IReadOnlyList<StartupStep> InitSteps => _init;

    public IReadOnlyList<TickStep> Ticks => _ticks;

    public IReadOnlyList<TickStep> LateTicks => _lateTicks;

    public IReadOnlyList<TickStep> FixedTicks => _fixedTicks;

    /// <summary>The same order without the steps that read or write saved data.</summary>
    public StartupOrder WithoutSavedData(string name)
    {
        var kept = new List<StartupStep>(_init.Length);
        foreach (var step in _init)
        {
            if (!step.TouchesSavedData)
            {
                kept.Add(step);
            }
        }

        return new StartupOrder(name, kept.ToArray(), _ticks, _lateTicks, _fixedTicks);
    }

    /// <summary>The same order with <paramref name="more"/> run after its own init steps.</summary>
    public StartupOrder Then(string name, params StartupStep[] more)
    {
        var all = new StartupStep[_init.Length + more.Length];
        _init.CopyTo(all, 0);
        more.CopyTo(all, _init.Length);
        return new StartupOrder(name, all, _ticks, _lateTicks, _fixedTicks);
    }

    /// <summary>Runs the init steps in order until one asks to stop; false when one did.</summary>
    public bool RunInit()
    {
        foreach (var step in _init)
        {
            if (!step.Run())
            {
                return false;
            }
        }

        return true;
    }

    public void Tick(float deltaTime) => Run(_ticks, deltaTime);

    public void LateTick(float deltaTime) => Run(_lateTicks, deltaTime);

    public void FixedTick(float fixedDeltaTime) => Run(_fixedTicks, fixedDeltaTime);

    private static void Run(TickStep[] steps, float dt)
    {
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Tick(dt);
        }
    }

    public override string ToString() => Name;
}
