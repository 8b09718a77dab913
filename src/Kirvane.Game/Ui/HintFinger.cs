using Kirvane.Engine.Core;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui;

/// <summary>The "touch to start" hint: a finger sliding to and fro over a pulsing sign.</summary>
public sealed class HintFinger : Behaviour
{
    public RectMover? mover;
    public RectBouncer? bouncer;

    public void Play()
    {
        GameObject.SetActive(true);
        mover?.Init();
        mover?.Play();
        bouncer?.Play();
    }

    public void Hide() => GameObject.SetActive(false);
}
