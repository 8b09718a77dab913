namespace Kirvane.Engine.Async;

/// <summary>The state of a frame wait when it is polled.</summary>
internal enum WaitPoll
{
    Waiting,
    Done,
    Cancelled,
    Failed,
}
