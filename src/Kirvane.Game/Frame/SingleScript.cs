using Kirvane.Engine.Core;

namespace Kirvane.Game.Frame;

/// <summary>
/// A component whose latest created instance is reachable through <see cref="I"/>. Unlike
/// <see cref="Singleton{T}"/> a later component replaces an earlier one, and destroying any of them clears it.
/// </summary>
public abstract class SingleScript<T> : Behaviour
    where T : SingleScript<T>
{
    private static T? instance;

    public static T? I => Exists ? instance : null;

    /// <summary>True while the instance refers to a live component.</summary>
    public static new bool Exists => instance != null && !instance.IsDestroyed;

    protected override void Awake() => instance = (T)this;

    protected override void OnDestroy() => instance = null;
}
