using Kirvane.Engine.Core;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Steps the physics worlds of the active and the persistent scene once per fixed step (0.02 s of scaled time,
/// so a time scale of 0 stops physics). A world is created for every new scene and disposed when it unloads;
/// objects kept across the load move to the persistent scene's world first.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.FixedStep)
        {
            return;
        }

        var loop = EngineLoop.Current;
        if (loop == null)
        {
            return;
        }

        var dt = Timing.Time.FixedDeltaTime;
        loop.Scenes.Persistent.TryGetService<PhysicsWorld>()?.Step(dt);
        loop.Scenes.Active.TryGetService<PhysicsWorld>()?.Step(dt);
    }

    public void OnSceneCreated(Scene scene) => PhysicsWorld.Of(scene);

    public void OnSceneLoaded(Scene scene) => scene.TryGetService<PhysicsWorld>()?.OnSceneLoaded(scene);

    public void OnSceneUnloading(Scene scene)
    {
        var world = scene.TryGetService<PhysicsWorld>();
        if (world == null)
        {
            return;
        }

        world.MigrateForeign(scene);
        world.Dispose();
    }
}
