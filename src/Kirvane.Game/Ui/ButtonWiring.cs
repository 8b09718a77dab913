using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui;

/// <summary>
/// A screen's buttons and their click handlers: each pair is hooked up when the screen initialises and every one of
/// them is let go with <see cref="Clear"/> when the screen goes, so no handler outlives its screen. A button that is
/// not there is skipped.
/// </summary>
public sealed class ButtonWiring
{
    private readonly List<(UniversalButton Button, Action Handler)> _wired = new();

    public ButtonWiring On(UniversalButton? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick += handler;
            _wired.Add((button, handler));
        }

        return this;
    }

    public void Clear()
    {
        for (var i = 0; i < _wired.Count; i++)
        {
            _wired[i].Button.OnClick -= _wired[i].Handler;
        }

        _wired.Clear();
    }
}
