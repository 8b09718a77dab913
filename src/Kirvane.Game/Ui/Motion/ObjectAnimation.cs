using Kirvane.Engine.Core;

namespace Kirvane.Game.Ui.Motion;

/// <summary>A one-shot UI animation that buttons, screens and widgets play without knowing its kind.</summary>
public abstract class ObjectAnimation : Behaviour
{
    public abstract void Play(Action? onComplete);

    public virtual void PlayReversed(Action? onComplete)
    {
    }
}
