/*
 * Relays trigger entries from the collider on its own object: Awake subscribes OnEntered to it,
 * OnEntered passes on only colliders whose layer is in the mask, and OnDestroy unsubscribes.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Game.Enemies;

/// <summary>A trigger volume that reports colliders of the given layers entering it.</summary>
public sealed class LayerTriggerDetecter : Behaviour
{
    public int layerMask = Physics.AllLayers;

    private Collider? _collider;

    /// <summary>
    /// The empty starting handler lets OnEntered raise the event without a null check when nobody
    /// has subscribed.
    /// </summary>
    public event Action<Collider> OnTrigger = static _ => { };

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        if (_collider != null)
        {
            _collider.TriggerEntered += OnEntered;
        }
    }

    protected override void OnDestroy()
    {
        if (_collider != null)
        {
            _collider.TriggerEntered -= OnEntered;
        }
    }

    public void OnEntered(Collider other)
    {
        if (Component.Exists(other) && Layers.InMask(other.GameObject.Layer, layerMask))
        {
            OnTrigger(other);
        }
    }
}
