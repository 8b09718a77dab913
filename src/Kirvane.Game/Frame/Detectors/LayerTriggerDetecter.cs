using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Game.Frame.Detectors;

/// <summary>On a trigger volume: tells when a collider of one of <see cref="layerMask"/>'s layers enters.</summary>
public class LayerTriggerDetecter : Behaviour, ITriggerHandler
{
    public int layerMask;

    public event Action OnTrigger = static () => { };

    public event Action<Collider> OnColliderTrigger = static _ => { };

    public void OnTriggerEnter(Collider other)
    {
        if (Layers.InMask(other.GameObject.Layer, layerMask))
        {
            OnTrigger();
            OnColliderTrigger(other);
        }
    }
}
