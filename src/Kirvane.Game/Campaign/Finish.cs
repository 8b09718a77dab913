/*
 * Plays a set of particle systems whenever the trigger fires, subscribing in Awake and
 * unsubscribing in OnDestroy so the trigger does not keep calling a destroyed component.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Frame.Detectors;

namespace Kirvane.Game.Campaign;

/// <summary>The finish area of a level: its particles burst when the player steps in.</summary>
public sealed class Finish : Behaviour
{
    public ParticleSystem?[] particles = [];
    public LayerTriggerDetecter? trigger;

    protected override void Awake()
    {
        if (Component.Exists(trigger))
        {
            trigger!.OnTrigger += Play;
        }
    }

    protected override void OnDestroy()
    {
        if (Component.Exists(trigger))
        {
            trigger!.OnTrigger -= Play;
        }
    }

    private void Play()
    {
        foreach (var p in particles)
        {
            // Empty slots and destroyed systems are skipped, so the others still play.
            if (Component.Exists(p))
            {
                p!.Play();
            }
        }
    }
}
