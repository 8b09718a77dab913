using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Game.Slicing;

/// <summary>A trigger volume that reports the sliceable objects entering it, except those whose tag it ignores.</summary>
public sealed class SliceableTriggerDetecter : Behaviour
{
    public List<string> ignoreTags = new();

    private Collider? _collider;

    public event Action<SliceableTrigger> OnTrigger = static _ => { };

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

    public void Toggle(bool isOn)
    {
        if (Component.Exists(_collider))
        {
            _collider!.Enabled = isOn;
        }
    }

    /// <summary>What happens when <paramref name="other"/> enters the volume.</summary>
    public void OnEntered(Collider other)
    {
        if (other.TryGetComponent<SliceableTrigger>(out var trigger) && !ignoreTags.Contains(other.GameObject.Tag))
        {
            OnTrigger(trigger);
        }
    }
}
