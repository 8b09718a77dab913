namespace Kirvane.Game.Frame;

/// <summary>
/// One step of a scene's start-up: a name (for logs, tests and the architecture notes) and the work. A step
/// whose work returns false ends the start-up there (the level's redirect through the first scene does).
/// Steps that read or write saved data are marked, so scenes that must leave saved data alone (the proving
/// arenas) can take a kind's order without them.
/// </summary>
public sealed class StartupStep
{
    private readonly Func<bool> _run;

    public StartupStep(string name, Func<bool> run, bool touchesSavedData = false)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _run = run ?? throw new ArgumentNullException(nameof(run));
        TouchesSavedData = touchesSavedData;
    }

    public string Name { get; }

    public bool TouchesSavedData { get; }

    /// <summary>Runs the step; false means the start-up stops after it.</summary>
    public bool Run() => _run();

    /// <summary>A step that always lets the start-up go on.</summary>
    public static StartupStep Do(string name, Action run, bool touchesSavedData = false)
    {
        ArgumentNullException.ThrowIfNull(run);
        return new StartupStep(name, () =>
        {
            run();
            return true;
        }, touchesSavedData);
    }

    /// <summary>
    /// Initialises the scene's <typeparamref name="T"/> when the scene holds one; a missing one is skipped
    /// silently, or with one error when the scene kind cannot do without it.
    /// </summary>
    public static StartupStep Init<T>(bool required = false, bool touchesSavedData = false)
        where T : SingletonBehaviour
    {
        var name = typeof(T).Name;
        return Do(name, required
            ? () => Singleton<T>.Require(name)?.Init()
            : () => Singleton<T>.I?.Init(), touchesSavedData);
    }

    public override string ToString() => Name;
}
