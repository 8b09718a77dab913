using System.Collections;

namespace Kirvane.Engine.Core;

/// <summary>
/// A component that can be enabled and disabled and can run coroutines. The frame hooks <see cref="Update"/>,
/// <see cref="LateUpdate"/> and <see cref="FixedUpdate"/> are for engine systems and scene starters; game
/// components get their per-frame work from their scene's starter.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Enables or disables the behaviour; OnEnable/OnDisable run when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            // AwakeCalled first: a component not yet attached (being copied) has no object to ask.
            if (AwakeCalled && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Lifecycle.DeliverEnable(this);
                }
                else
                {
                    Lifecycle.DeliverDisable(this);
                }
            }
        }
    }

    internal override bool IsEnabledSelf => _enabled;

    /// <summary>Starts a coroutine owned by this behaviour; it runs until its first yield now.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        var loop = EngineLoop.Current;
        if (loop == null)
        {
            Diagnostics.Log.Warning($"{GetType().Name}.StartCoroutine: no engine is running");
            return null;
        }

        if (!IsActiveAndEnabled && !(GameObject.ActiveInHierarchy && !Enabled))
        {
            Diagnostics.Log.Warning($"Coroutine couldn't be started because '{Name}' is inactive");
            return null;
        }

        return loop.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null)
        {
            coroutine.Stop();
        }
    }

    public void StopAllCoroutines() => EngineLoop.Current?.Coroutines.StopAll(this);

    /// <summary>Called once per frame (engine systems and starters only).</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called once per frame after animation and tweens (engine systems and starters only).</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called once per fixed physics step (engine systems and starters only).</summary>
    protected internal virtual void FixedUpdate()
    {
    }
}
