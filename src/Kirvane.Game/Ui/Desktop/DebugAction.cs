namespace Kirvane.Game.Ui.Desktop;

/// <summary>A button of the debug screen: its label and what it does.</summary>
public sealed class DebugAction
{
    public DebugAction(string label, Action run)
    {
        Label = label;
        Run = run;
    }

    public string Label { get; }

    public Action Run { get; }
}
