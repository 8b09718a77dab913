using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Obstacles;

/// <summary>
/// A prop that is cut like an enemy and falls as physical pieces. It stands still while the scene settles, then
/// becomes a body; enemies walk around it until it is cut, and through its pieces afterwards.
/// </summary>
public sealed class Obstacle : Behaviour
{
    public const float SCENE_LOADING_DURATION = 2f;

    public ObjectSlicer? slicer;
    public RagdollObject? ragdollObject;
    public NavMeshObstacle? navMeshObstacle;
    public Renderer[] renderers = [];

    /// <summary>Layer both pieces move to once cut (the player walks through debris); below 0 they keep theirs.</summary>
    public int piecesLayer = -1;

    private bool _initialised;

    public ObjectSlicer? Slicer => slicer;

    public RagdollObject? RagdollObject => ragdollObject;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public void Init()
    {
        if (_initialised)
        {
            Log.Warning($"Obstacle '{Name}': Init called again; ignored");
            return;
        }

        _initialised = true;
        if (Component.Exists(slicer))
        {
            slicer!.OnAfterSlice += ModifySliced;
        }

        if (!Component.Exists(ragdollObject))
        {
            return;
        }

        ragdollObject!.SetRagdollActive(false);
        var timers = TimerDistributor.I;
        if (timers == null)
        {
            // No timer pool (a bare test scene): the prop is physical at once rather than never.
            ragdollObject.SetRagdollActive(true);
            return;
        }

        timers.GenerateTimer(SCENE_LOADING_DURATION, WakeUp).SetLifetime(TimerLifetimeType.OneUse).Run();
    }

    private void WakeUp()
    {
        if (!IsDestroyed && Component.Exists(ragdollObject))
        {
            ragdollObject!.SetRagdollActive(true);
        }
    }

    private void ModifySliced(BaseSlicer negative, BaseSlicer positive)
    {
        Counters.Add("game.obstacles_cut");
        if (Component.Exists(navMeshObstacle))
        {
            navMeshObstacle!.Enabled = false;
        }

        var other = Component.Exists(positive) ? positive.GetComponent<Obstacle>() : null;
        if (other != null && Component.Exists(other.navMeshObstacle))
        {
            other.navMeshObstacle!.Enabled = false;
        }

        if (piecesLayer >= 0)
        {
            GameObject.Layer = piecesLayer;
            if (Component.Exists(positive))
            {
                positive.GameObject.Layer = piecesLayer;
            }
        }
    }
}
