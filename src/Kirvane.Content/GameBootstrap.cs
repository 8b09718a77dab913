using Kirvane.Engine.Core;

namespace Kirvane.Content;

/// <summary>
/// Wires the game into an engine: registers every scene builder and the game's engine systems. Shared by the
/// executable, the tests and the benchmarks so they all start the same game.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Name of the first scene the game opens.</summary>
    public const string FirstScene = "InitialScene";

    public static void Install(EngineLoop loop, BootOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);
        loop.Scenes.Register(Showcase.RenderShowcase.Name, Showcase.RenderShowcase.Build);
    }
}
