using Kirvane.Engine.Core;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui.AbilityChoosing;

/// <summary>The re-roll button's own appearance, for authored content; the screen drives its button directly.</summary>
public sealed class AbilityRerollButton : Behaviour
{
    public UniversalButton? button;
    public AlphaChanger? alphaChanger;
    public Bouncer? bouncer;
    public SceneObject? hideScaler;

    public void Show()
    {
        GameObject.SetActive(true);
        button?.Show();
        alphaChanger?.Play(null);
        bouncer?.Play(null);
    }

    public void Hide() => button?.Hide();
}
