/*
 * Routes public activate and deactivate calls through overridable hooks, whose base versions raise
 * the matching event.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Game.Player.Weapon;

/// <summary>Base of weapon visuals: activation and deactivation with their notices.</summary>
public abstract class WeaponViewBase : Behaviour
{
    /// <summary>
    /// The empty initial handler lets this be raised with no subscribers.
    /// </summary>
    public event Action OnActivateEvent = static () => { };

    public event Action OnDeactivateEvent = static () => { };

    public void Activate() => OnActivate();

    public void Deactivate() => OnDeactivate();

    protected virtual void OnActivate() => OnActivateEvent();

    /// <summary>
    /// An override that skips this base call leaves subscribers unnotified.
    /// </summary>
    protected virtual void OnDeactivate() => OnDeactivateEvent();
}
