/*
 * Backs the frame-loop waits with reusable objects. Await rents one, sets its kind and the fields
 * that kind reads, adds it to the async system and returns a ValueTask carrying its current
 * version. Poll decides whether the wait is over, Finish in the base class runs the stored
 * continuation, and GetResult reports the outcome and returns the object to the pool.
 */
using System.Threading.Tasks.Sources;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.Async;

/// <summary>The pooled source behind the <see cref="Await"/> waits that return a plain <see cref="ValueTask"/>.</summary>
internal sealed class FrameWait : PendingWait, IValueTaskSource
{
    private static readonly Stack<FrameWait> Pool = new();
    private static readonly object PoolGate = new();

    internal WaitKind Kind;
    internal long TargetFrame;
    internal float Remaining;
    internal SceneObject? Clock;
    internal ILocalTimeScale? TimeSource;
    internal Func<bool>? Condition;
    internal Func<object?, bool>? StateCondition;
    internal object? ConditionState;
    internal TweenHandle Tween;
    private Exception? _conditionError;

    internal override bool AtEndOfFrame => Kind == WaitKind.EndOfFrame;

    internal static FrameWait Rent()
    {
        lock (PoolGate)
        {
            return Pool.Count > 0 ? Pool.Pop() : new FrameWait();
        }
    }

    internal Exception? ConditionError => _conditionError;

    internal override WaitPoll Poll()
    {
        // Tested before the kind, so a wait that falls due in the frame its token is cancelled
        // ends cancelled.
        if (Token.IsCancellationRequested)
        {
            return WaitPoll.Cancelled;
        }

        switch (Kind)
        {
            case WaitKind.Frames:
                return Time.FrameCount >= TargetFrame ? WaitPoll.Done : WaitPoll.Waiting;
            case WaitKind.EndOfFrame:
                return WaitPoll.Done;
            case WaitKind.ScaledDelay:
            case WaitKind.UnscaledDelay:
                if (Time.FrameCount <= CreatedFrame)
                {
                    return WaitPoll.Waiting; // this frame's delta had already passed when the wait began
                }

                var dt = Kind == WaitKind.ScaledDelay ? Time.DeltaTime : Time.UnscaledDeltaTime;
                if (Clock != null)
                {
                    if (Clock.IsDestroyed)
                    {
                        return WaitPoll.Cancelled;
                    }

                    dt *= LocalTime.ScaleOf(Clock);
                }

                if (TimeSource != null)
                {
                    dt *= TimeSource.LocalTimeScale;
                }

                // Both scales are already in dt: a 0.1 s delta on a clock at 0.5 takes off 0.05,
                // so 0.5 s lasts about ten polls.
                Remaining -= dt;
                // The tolerance absorbs float rounding, so a leftover of 0.000001 does not cost
                // another frame.
                return Remaining <= 1e-5f ? WaitPoll.Done : WaitPoll.Waiting;
            case WaitKind.Tween:
                return !Tween.IsActive || Tween.IsComplete ? WaitPoll.Done : WaitPoll.Waiting;
            default:
                try
                {
                    var holds = StateCondition != null ? StateCondition(ConditionState) : Condition!();
                    // Until ends on true and While on false: for While the right side is false, so
                    // a false condition gives Done.
                    return holds == (Kind == WaitKind.Until) ? WaitPoll.Done : WaitPoll.Waiting;
                }
                catch (Exception e)
                {
                    _conditionError = e;
                    return WaitPoll.Failed;
                }
        }
    }

    public ValueTaskSourceStatus GetStatus(short token) => Status(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        Register(continuation, state, token);

    public void GetResult(short token)
    {
        // Stays outside the try, so a stale version throws without recycling an object that may
        // already serve another wait.
        CheckVersion(token);
        try
        {
            ThrowIfFailed(token);
        }
        finally
        {
            Recycle();
        }
    }

    private void Recycle()
    {
        // Changes the version before the push, so old ValueTasks fail their check. Kind,
        // TargetFrame and Remaining keep old values; Await must set those its kind reads.
        ResetCore();
        Clock = null;
        TimeSource = null;
        Condition = null;
        StateCondition = null;
        ConditionState = null;
        Tween = default;
        _conditionError = null;
        lock (PoolGate)
        {
            Pool.Push(this);
        }
    }
}
