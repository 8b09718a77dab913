using Kirvane.Engine.Core;

namespace Kirvane.Game.Ui;

/// <summary>A widget inside a screen that follows the screen's life; the owning screen calls both operations.</summary>
public abstract class ScreenObjectBase : Behaviour
{
    public abstract void Init();

    public abstract void OnActivate();
}
