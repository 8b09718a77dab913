using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Advances particle systems, trails and lightning bolts once per frame, after LateUpdate so they follow the
/// final poses of the frame. Runs headless too, so effects behave the same with or without a window.
/// </summary>
public sealed class EffectsSystem : IEngineSystem
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<LightningBolt> _bolts = new();

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.LateUpdate)
        {
            return;
        }

        // Snapshots: a finishing effect may disable or destroy itself while we iterate.
        _particles.Clear();
        _particles.AddRange(ParticleSystem.AllSystems);
        foreach (var p in _particles)
        {
            Run(p, static x => ((ParticleSystem)x).Simulate());
        }

        _trails.Clear();
        _trails.AddRange(TrailRenderer.AllTrails);
        foreach (var t in _trails)
        {
            Run(t, static x => ((TrailRenderer)x).Simulate());
        }

        _bolts.Clear();
        _bolts.AddRange(LightningBolt.AllBolts);
        foreach (var b in _bolts)
        {
            Run(b, static x => ((LightningBolt)x).Simulate());
        }
    }

    private static void Run(Behaviour b, Action<Behaviour> step)
    {
        if (!b.IsActiveAndEnabled)
        {
            return;
        }

        try
        {
            step(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name} on '{b.Name}'");
        }
    }
}
