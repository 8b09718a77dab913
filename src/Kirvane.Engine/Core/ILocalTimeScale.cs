namespace Kirvane.Engine.Core;

/// <summary>
/// A component that scales time for its object and everything below it (a local clock). Animators, navigation
/// agents and local delays multiply their scaled delta by <see cref="LocalTimeScale"/> of the nearest one in the
/// object's parents (<see cref="LocalTime.ScaleOf"/>).
/// </summary>
public interface ILocalTimeScale
{
    /// <summary>The factor on top of the global time scale (1 = normal, 0 = frozen).</summary>
    float LocalTimeScale { get; }
}
