using System.Collections;

namespace Kirvane.Engine.Core;

/// <summary>A running coroutine: a stack of enumerators owned by a behaviour.</summary>
public sealed class Coroutine
{
    // The routine it was started with; the routines it yields into are stacked above it. Most never nest, so the
    // stack is made only for the first nested one.
    private IEnumerator? _routine;
    private Stack<IEnumerator>? _nested;
    internal object? Waiting;
    internal float WaitUntilTime;
    internal bool WaitRealtime;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _routine = routine;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the coroutine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The routine running now, or null once every routine has ended.</summary>
    internal IEnumerator? Top => _nested is { Count: > 0 } n ? n.Peek() : _routine;

    internal void Push(IEnumerator nested) => (_nested ??= new Stack<IEnumerator>()).Push(nested);

    /// <summary>Ends the routine running now; the one that yielded it (if any) goes on.</summary>
    internal void Pop()
    {
        if (_nested is { Count: > 0 } n)
        {
            n.Pop();
        }
        else
        {
            _routine = null;
        }
    }

    public void Stop() => IsDone = true;
}
