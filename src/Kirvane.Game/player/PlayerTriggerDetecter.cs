using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Zendrik.Kirvane.PlayerTool;

/// <summary>A trigger volume that reports when the player's collider enters it.</summary>
public sealed class PlayerTriggerDetecter : Behaviour
{
    private Collider? _collider;

    public event Action<PlayerTrigger> OnTrigger = static _ => { };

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
        if (other.TryGetComponent<PlayerTrigger>(out var trigger))
        {
            OnTrigger(trigger);
        }
    }
}
