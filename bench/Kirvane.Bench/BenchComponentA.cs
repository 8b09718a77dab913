/*
 * Carries a number, a link to another Transform and a plain shared object for the clone case to
 * copy.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Bench;

public sealed class BenchComponentA : Behaviour
{
    public float Speed;
    public Transform? Other;
    public object? Shared;
    public event Action? Fired;

    internal void Fire() => Fired?.Invoke();
}
