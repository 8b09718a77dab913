using System.Collections;

namespace Kirvane.Engine.Core;

/// <summary>A running coroutine: a stack of enumerators owned by a behaviour.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float WaitUntilTime;
    internal bool WaitRealtime;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the coroutine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
