using System.Collections;
using Kirvane.Engine.Core;

namespace Kirvane.Game.Frame;

/// <summary>
/// Runs frame routines that belong to no scene object (real-time timers, delayed calls of persistent services)
/// on a hidden persistent object, so they survive scene loads and resume on the main thread.
/// </summary>
public sealed class FrameRoutines : Behaviour
{
    private static FrameRoutines? _runner;

    /// <summary>Starts <paramref name="routine"/>; it runs until its first yield now. Null without an engine.</summary>
    public static Coroutine? Run(IEnumerator routine)
    {
        var loop = EngineLoop.Current;
        if (loop == null)
        {
            Kirvane.Engine.Diagnostics.Log.Warning("FrameRoutines.Run: no engine is running");
            return null;
        }

        if (_runner == null || _runner.IsDestroyed || !ReferenceEquals(_runner.GameObject.Scene, loop.Scenes.Persistent))
        {
            var holder = new SceneObject("[FrameRoutines]");
            loop.Scenes.DontDestroyOnLoad(holder);
            _runner = holder.AddComponent<FrameRoutines>();
        }

        return _runner.StartCoroutine(routine);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of unscaled time.</summary>
    public static Coroutine? DelayRealtime(float seconds, Action action) => Run(DelayRoutine(seconds, action));

    private static IEnumerator DelayRoutine(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
