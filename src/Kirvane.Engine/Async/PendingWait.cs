namespace Kirvane.Engine.Async;

/// <summary>
/// One pooled wait on the frame loop. The async system polls it once per frame on the main thread and completes
/// it there, so the awaiting code always resumes on the main thread inside <see cref="Core.FramePhase.Async"/>
/// (or <see cref="Core.FramePhase.EndOfFrame"/> for end-of-frame waits).
/// </summary>
internal abstract class PendingWait
{
    private Action<object?>? _continuation;
    private object? _continuationState;
    private bool _done;
    private bool _cancelled;
    private Exception? _error;

    internal short Version { get; private set; }

    internal CancellationToken Token;

    internal long CreatedFrame;

    /// <summary>Completes in the end-of-frame phase rather than the async phase.</summary>
    internal virtual bool AtEndOfFrame => false;

    /// <summary>What the wait is for this frame; called once per frame on the main thread.</summary>
    internal abstract WaitPoll Poll();

    protected bool IsDone => _done;

    protected void CheckVersion(short token)
    {
        if (token != Version)
        {
            throw new InvalidOperationException("a frame wait was awaited twice or after it was reused; await each wait once");
        }
    }

    protected System.Threading.Tasks.Sources.ValueTaskSourceStatus Status(short token)
    {
        CheckVersion(token);
        if (!_done)
        {
            return System.Threading.Tasks.Sources.ValueTaskSourceStatus.Pending;
        }

        if (_cancelled)
        {
            return System.Threading.Tasks.Sources.ValueTaskSourceStatus.Canceled;
        }

        return _error != null
            ? System.Threading.Tasks.Sources.ValueTaskSourceStatus.Faulted
            : System.Threading.Tasks.Sources.ValueTaskSourceStatus.Succeeded;
    }

    protected void Register(Action<object?> continuation, object? state, short token)
    {
        CheckVersion(token);
        if (_done)
        {
            continuation(state);
            return;
        }

        _continuation = continuation;
        _continuationState = state;
    }

    /// <summary>Throws what the awaiting code must see (cancellation or the predicate's exception).</summary>
    protected void ThrowIfFailed(short token)
    {
        CheckVersion(token);
        if (!_done)
        {
            throw new InvalidOperationException("a frame wait was read before it completed; await it instead of blocking");
        }

        if (_cancelled)
        {
            throw new OperationCanceledException(Token);
        }

        if (_error != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(_error).Throw();
        }
    }

    internal void Finish(WaitPoll outcome, Exception? error = null)
    {
        _done = true;
        _cancelled = outcome == WaitPoll.Cancelled;
        _error = error;
        var c = _continuation;
        var s = _continuationState;
        _continuation = null;
        _continuationState = null;
        c?.Invoke(s);
    }

    /// <summary>Readies the object for its next use; stale awaits then fail loudly instead of reading another wait.</summary>
    protected void ResetCore()
    {
        Version++;
        _done = false;
        _cancelled = false;
        _error = null;
        _continuation = null;
        _continuationState = null;
        Token = default;
        CreatedFrame = 0;
    }
}
