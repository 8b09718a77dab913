/*
 * Carries one value from a signal to one awaiting method. FrameSignal rents the object and lists
 * it with its version; Raise stores the value through Give, which resumes nothing itself. A later
 * Poll reports Done, and GetResult returns the value and recycles the object.
 */
using System.Threading.Tasks.Sources;

namespace Kirvane.Engine.Async;

/// <summary>The pooled source behind <see cref="FrameSignal{T}.WaitAsync"/>: done once the signal hands it a value.</summary>
internal sealed class SignalWait<T> : PendingWait, IValueTaskSource<T>
{
    private static readonly Stack<SignalWait<T>> Pool = new();
    private static readonly object PoolGate = new();

    private T _value = default!;
    private bool _hasValue;

    internal static SignalWait<T> Rent()
    {
        lock (PoolGate)
        {
            return Pool.Count > 0 ? Pool.Pop() : new SignalWait<T>();
        }
    }

    /// <summary>True while the wait still wants a value (not yet given one, not finished).</summary>
    internal bool Wants => !_hasValue && !IsDone;

    internal void Give(T value)
    {
        _value = value;
        _hasValue = true;
    }

    internal override WaitPoll Poll()
    {
        // The value is tested before the token, so a wait given a value still delivers it if
        // cancellation arrives before the poll.
        if (_hasValue)
        {
            return WaitPoll.Done;
        }

        return Token.IsCancellationRequested ? WaitPoll.Cancelled : WaitPoll.Waiting;
    }

    public ValueTaskSourceStatus GetStatus(short token) => Status(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        Register(continuation, state, token);

    public T GetResult(short token)
    {
        CheckVersion(token);
        try
        {
            ThrowIfFailed(token);
            return _value;
        }
        finally
        {
            // Runs after the return value has been read, so clearing _value loses nothing and
            // keeps the pool from holding a reference to it.
            ResetCore();
            _value = default!;
            _hasValue = false;
            lock (PoolGate)
            {
                Pool.Push(this);
            }
        }
    }
}
