namespace Kirvane.Game.Ui.Desktop;

/// <summary>
/// What the debug screen offers: buttons and info lines added by whoever owns the subject (levels, coins,
/// abilities, the player), so the screen itself knows none of them. Read when the screen is first built.
/// </summary>
public static class DebugScreenRegistry
{
    private static readonly List<DebugAction> ActionList = new();
    private static readonly List<Func<string>> InfoList = new();

    public static IReadOnlyList<DebugAction> Actions => ActionList;

    public static IReadOnlyList<Func<string>> Info => InfoList;

    public static void AddAction(string label, Action run) => ActionList.Add(new DebugAction(label, run));

    /// <summary>A line of the info block, asked for a few times a second while the screen is open.</summary>
    public static void AddInfo(Func<string> line) => InfoList.Add(line);

    public static void Clear()
    {
        ActionList.Clear();
        InfoList.Clear();
    }
}
