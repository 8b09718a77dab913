using System.Collections;
using Kirvane.Engine.Core;

namespace Kirvane.Game.Ui.Motion;

/// <summary>A rectangle motion that runs as one endless routine: <see cref="Play"/> starts it unless it runs, <see cref="Stop"/> ends it.</summary>
public abstract class RectLoop : Behaviour
{
    private Coroutine? _routine;

    public void Play()
    {
        if (_routine is { IsDone: false })
        {
            return;
        }

        _routine = StartCoroutine(Loop());
    }

    public void Stop()
    {
        StopCoroutine(_routine);
        _routine = null;
    }

    /// <summary>The motion, one step a frame; it never ends by itself.</summary>
    protected abstract IEnumerator Loop();
}
