using Kirvane.Engine.Core;

namespace Kirvane.Engine.Hosting;

/// <summary>Creates an engine with the standard systems in their frame order (shared by the game, tests and benchmarks).</summary>
public static class EngineSetup
{
    /// <summary>A new engine with every standard engine system registered.</summary>
    public static EngineLoop CreateDefault(int seed = 12345)
    {
        Mathematics.Rng.Seed(seed);
        var loop = new EngineLoop();
        AddStandardSystems(loop);
        return loop;
    }

    /// <summary>Registers the engine's own systems. Each subsystem adds its line here, in frame order.</summary>
    public static void AddStandardSystems(EngineLoop loop)
    {
        loop.AddSystem(new UI.EventSystem());
        loop.AddSystem(new TimeControl.TimeControlSystem());
        loop.AddSystem(new Async.AsyncSystem());
        loop.AddSystem(new Animation.AnimationSystem());
        loop.AddSystem(new Tweens.TweenSystem());
        loop.AddSystem(new Rendering.EffectsSystem());
        loop.AddSystem(new Physics.PhysicsSystem());
        loop.AddSystem(new Navigation.NavigationSystem());
        loop.AddSystem(new Slicing.SliceSystem());
        loop.AddSystem(new Audio.AudioSystem());
    }
}
