using Kirvane.Engine.Core;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// Builds the navigation surfaces of a scene when it has loaded, brings them up to date after obstacles change, and moves
/// the agents in <see cref="FramePhase.Navigation"/> with each agent's local delta time.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private const float MovedCheckSeconds = 0.5f;

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Navigation)
        {
            return;
        }

        var loop = EngineLoop.Current;
        if (loop == null)
        {
            return;
        }

        Tick(loop.Scenes.Active.TryGetService<NavWorld>());
        Tick(loop.Scenes.Persistent.TryGetService<NavWorld>());
    }

    public void OnSceneLoaded(Scene scene)
    {
        var w = scene.TryGetService<NavWorld>();
        if (w == null)
        {
            return;
        }

        foreach (var s in w.Surfaces)
        {
            if (s.BuildOnLoad)
            {
                s.BuildNavMesh();
            }
        }

        w.Dirty = false;
    }

    private static void Tick(NavWorld? w)
    {
        if (w == null)
        {
            return;
        }

        // Obstacles physics pushes (a blasted table) are looked at twice a second of game time: one that has come to
        // rest somewhere else is shown there. The same in any frame rate, and nothing is done while they fly.
        w.SinceMovedCheck += Timing.Time.DeltaTime;
        if (w.SinceMovedCheck >= MovedCheckSeconds)
        {
            w.SinceMovedCheck = 0f;
            foreach (var s in w.Surfaces)
            {
                if (s.NavMesh != null && s.ObstacleCameToRestElsewhere())
                {
                    w.Dirty = true;
                }
            }
        }

        if (w.Dirty)
        {
            w.Dirty = false;
            foreach (var s in w.Surfaces)
            {
                if (s.NavMesh != null)
                {
                    s.Refresh();
                }
            }

            foreach (var a in w.Agents)
            {
                a.InvalidatePath();
            }
        }

        var agents = w.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                a.Tick(w, LocalTime.DeltaOf(a.GameObject));
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"NavMeshAgent '{a.Name}'");
            }
        }
    }
}
