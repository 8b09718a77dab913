using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Game.Frame.Detectors;

/// <summary>On a collider: tells, with the contact, when a collider of one of <see cref="layerMask"/>'s layers starts touching it.</summary>
public class LayerCollisionDetecter : Behaviour, ICollisionHandler
{
    public int layerMask;

    public event Action<CollisionInfo> OnCollision = static _ => { };

    public void OnCollisionEnter(in CollisionInfo collision)
    {
        if (Layers.InMask(collision.Collider.GameObject.Layer, layerMask))
        {
            OnCollision(collision);
        }
    }
}
