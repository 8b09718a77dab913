using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.Async;

/// <summary>
/// Awaitable waits on the frame loop: <c>await Await.Seconds(0.5f, token);</c>. Each resumes on the main thread in
/// the async phase (end-of-frame waits at the end of the frame), each takes a cancellation token (a cancelled wait
/// throws <see cref="OperationCanceledException"/> into the awaiting method at its next poll). The waits are pooled
/// value tasks: await each exactly once and never block on it.
/// </summary>
public static class Await
{
    private static bool _missingWarned;

    /// <summary>Cancelled when the active scene is torn down by a scene load (see <see cref="AsyncSystem.TokenFor"/>).</summary>
    public static CancellationToken SceneToken
    {
        get
        {
            var loop = EngineLoop.Current;
            var sys = AsyncSystem.Current;
            return loop == null || sys == null ? CancellationToken.None : sys.TokenFor(loop.Scenes.Active);
        }
    }

    /// <summary>Resumes in the next frame.</summary>
    public static ValueTask NextFrame(CancellationToken token = default) => Frames(1, token);

    /// <summary>Resumes after <paramref name="frames"/> frames (at least one).</summary>
    public static ValueTask Frames(int frames, CancellationToken token = default)
    {
        if (Begin(token, out var w, out var early))
        {
            return early;
        }

        w!.Kind = WaitKind.Frames;
        w.TargetFrame = Timing.Time.FrameCount + Math.Max(1, frames);
        return Submit(w);
    }

    /// <summary>
    /// Resumes after <paramref name="seconds"/> of scaled game time (slowed by the time scale, stopped at 0). With
    /// <paramref name="clockOwner"/> the wait also follows that object's local clock, and is cancelled if the
    /// object is destroyed.
    /// </summary>
    public static ValueTask Seconds(float seconds, CancellationToken token = default, SceneObject? clockOwner = null) =>
        Delay(seconds, WaitKind.ScaledDelay, token, clockOwner);

    /// <summary>
    /// Resumes after <paramref name="seconds"/> of scaled game time as counted by a clock (a global clock such as the
    /// slow-motion one, or any local clock): slowed and paused with it.
    /// </summary>
    public static ValueTask Seconds(float seconds, ILocalTimeScale clock, CancellationToken token = default) =>
        Delay(seconds, WaitKind.ScaledDelay, token, null, clock);

    /// <summary>Resumes after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static ValueTask SecondsUnscaled(float seconds, CancellationToken token = default) =>
        Delay(seconds, WaitKind.UnscaledDelay, token, null);

    /// <summary>Resumes at the first poll at which <paramref name="condition"/> holds (checked at once, then once per frame).</summary>
    public static ValueTask Until(Func<bool> condition, CancellationToken token = default) => Condition(condition, null, null, WaitKind.Until, token);

    /// <summary>Resumes once <paramref name="condition"/> no longer holds.</summary>
    public static ValueTask While(Func<bool> condition, CancellationToken token = default) => Condition(condition, null, null, WaitKind.While, token);

    /// <summary><see cref="Until(Func{bool}, CancellationToken)"/> with a state object, so a static lambda needs no closure.</summary>
    public static ValueTask Until(object? state, Func<object?, bool> condition, CancellationToken token = default) =>
        Condition(null, state, condition, WaitKind.Until, token);

    /// <summary>Resumes at the end of this frame (after LateUpdate), or of the next one when called during it.</summary>
    public static ValueTask EndOfFrame(CancellationToken token = default)
    {
        if (Begin(token, out var w, out var early))
        {
            return early;
        }

        w!.Kind = WaitKind.EndOfFrame;
        return Submit(w);
    }

    /// <summary>Resumes once the tween completes or dies (a dead or inert handle resumes next poll).</summary>
    public static ValueTask Tween(TweenHandle tween, CancellationToken token = default)
    {
        if (Begin(token, out var w, out var early))
        {
            return early;
        }

        w!.Kind = WaitKind.Tween;
        w.Tween = tween;
        return Submit(w);
    }

    private static ValueTask Delay(float seconds, WaitKind kind, CancellationToken token, SceneObject? clockOwner, ILocalTimeScale? clock = null)
    {
        if (!float.IsFinite(seconds))
        {
            Log.Warning($"Await: delay {seconds} is not a finite number of seconds; resuming next frame");
            seconds = 0f;
        }

        if (Begin(token, out var w, out var early))
        {
            return early;
        }

        w!.Kind = kind;
        w.Remaining = seconds;
        w.Clock = clockOwner;
        w.TimeSource = clock;
        return Submit(w);
    }

    private static ValueTask Condition(Func<bool>? condition, object? state, Func<object?, bool>? stateCondition, WaitKind kind, CancellationToken token)
    {
        if (condition == null && stateCondition == null)
        {
            Log.Warning("Await.Until/While without a condition; resuming at once");
            return ValueTask.CompletedTask;
        }

        if (token.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(token);
        }

        bool holds;
        try
        {
            holds = stateCondition != null ? stateCondition(state) : condition!();
        }
        catch (Exception e)
        {
            return ValueTask.FromException(e);
        }

        if (holds == (kind == WaitKind.Until))
        {
            return ValueTask.CompletedTask;
        }

        if (Begin(token, out var w, out var early))
        {
            return early;
        }

        w!.Kind = kind;
        w.Condition = condition;
        w.StateCondition = stateCondition;
        w.ConditionState = state;
        return Submit(w);
    }

    private static bool Begin(CancellationToken token, out FrameWait? wait, out ValueTask early)
    {
        wait = null;
        if (token.IsCancellationRequested)
        {
            early = ValueTask.FromCanceled(token);
            return true;
        }

        if (AsyncSystem.Current == null)
        {
            if (!_missingWarned)
            {
                _missingWarned = true;
                Log.Warning("no AsyncSystem is running (EngineSetup registers one); frame waits resume at once");
            }

            early = ValueTask.CompletedTask;
            return true;
        }

        early = default;
        wait = FrameWait.Rent();
        wait.Token = token;
        return false;
    }

    private static ValueTask Submit(FrameWait wait)
    {
        var version = wait.Version;
        AsyncSystem.Current!.Add(wait);
        return new ValueTask(wait, version);
    }
}
