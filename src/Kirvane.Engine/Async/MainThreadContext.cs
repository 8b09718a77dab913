namespace Kirvane.Engine.Async;

/// <summary>
/// The main thread's synchronisation context: whatever is posted to it (continuations of awaited tasks, failures
/// of async void methods) runs on the main thread in the next async phase of the frame loop.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly AsyncSystem _system;

    public MainThreadContext(AsyncSystem system)
    {
        _system = system;
    }

    public override void Post(SendOrPostCallback d, object? state) => _system.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_system.IsMainThread)
        {
            d(state);
            return;
        }

        // Blocking the caller until the main thread runs it could dead-lock a headless run; post instead.
        Diagnostics.Log.Warning("MainThreadContext.Send from a worker thread is posted instead of waited for");
        _system.Post(d, state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
