namespace Kirvane.Engine.Core;

/// <summary>Coroutine yield: resume in the first frame the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
