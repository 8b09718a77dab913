using Kirvane.Engine.Core;
using Kirvane.Engine.Navigation;

namespace Kirvane.Game.Enemies;

/// <summary>
/// What the two hand-to-hand kinds share: they walk on a navigation agent that is switched with the enemy, and
/// their own freezing and death work runs once, only while the enemy is still alive (a dead enemy ignores both).
/// </summary>
public abstract class HandToHandEnemy : Enemy
{
    public NavMeshAgent? agent;

    public override void Enable()
    {
        base.Enable();
        if (IsDead)
        {
            return;
        }

        SwitchAgent(true);
        AfterEnable();
    }

    public override void Disable()
    {
        base.Disable();
        if (IsDead)
        {
            return;
        }

        SwitchAgent(false);
        AfterDisable();
    }

    public override void Die()
    {
        if (IsDead)
        {
            return;
        }

        // The base disables first (so AfterDisable runs), then marks the enemy dead.
        base.Die();
        AfterDie();
    }

    /// <summary>The kind's part of waking: the agent is on again.</summary>
    protected abstract void AfterEnable();

    /// <summary>The kind's part of freezing: the agent is off.</summary>
    protected abstract void AfterDisable();

    /// <summary>The kind's part of dying, once the enemy is dead.</summary>
    protected abstract void AfterDie();

    private void SwitchAgent(bool on)
    {
        if (Component.Exists(agent))
        {
            agent!.Enabled = on;
        }
    }
}
