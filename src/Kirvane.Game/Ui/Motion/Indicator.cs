using Kirvane.Engine.Core;

namespace Kirvane.Game.Ui.Motion;

/// <summary>A widget with show and hide animations; content plays the showing.</summary>
public sealed class Indicator : Behaviour
{
    public ObjectAnimation?[] onShowAnimations = [];
    public ObjectAnimation?[] onHideAnimations = [];

    public void AnimateShowing()
    {
        foreach (var a in onShowAnimations)
        {
            if (a != null && !a.IsDestroyed)
            {
                a.Play(null);
            }
        }
    }
}
