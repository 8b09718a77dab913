using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Frame;
using Timer = Kirvane.Game.Frame.Timers.Timer;

namespace Kirvane.Game.Enemies;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// A hand-to-hand enemy driven by the frame tick and its attack animation: it runs at the player and swings when
/// close. The swing's start event stops it for <see cref="attackDuration"/> seconds; the blow event lands if the
/// player is still within <see cref="applyDistance"/>.
/// </summary>
public class MeleeEnemy : HandToHandEnemy
{
    /// <summary>Turning speed while standing in reach, in degrees per second.</summary>
    public const float FACE_TURN_SPEED = 360f;

    public TrailRenderer? trailEffect;
    public float attackDistance = 1.6f;
    public float applyDistance = 2.2f;
    public float attackDuration = 1f;

    private Timer? _attackTimer;
    private bool _isAttacking;

    public bool IsAttacking => _isAttacking;

    /// <summary>Seconds the current swing still holds the enemy in place (0 without a swing).</summary>
    public float AttackTimeLeft => _isAttacking && _attackTimer != null ? _attackTimer.RemainingTime : 0f;

    public override void Init()
    {
        base.Init();
        var timers = TimerDistributor.I;
        if (timers != null)
        {
            _attackTimer = timers.GenerateTimer(attackDuration, () => SetAttack(false));
        }
        else
        {
            Log.Warning($"MeleeEnemy '{Name}': no timer pool in the scene; swings end at once");
        }

        if (Component.Exists(agent))
        {
            agent!.StoppingDistance = attackDistance;
        }
    }

    protected override void AfterEnable()
    {
        if (_isAttacking)
        {
            _attackTimer?.Run();
        }
    }

    protected override void AfterDisable()
    {
        if (_isAttacking)
        {
            _attackTimer?.Pause();
        }
    }

    protected override void AfterDie()
    {
        _attackTimer?.Pause();
        _attackTimer?.Remove();
        _attackTimer = null;
        SetTrail(false);
    }

    /// <summary>Animation event: the swing starts.</summary>
    public void OnBeforeAttack()
    {
        if (IsDead)
        {
            return;
        }

        SetAttack(true);
        SetTrail(true);
        Sounds.At(GameSound.KatanaSwing, Transform.Position, 0.75f, 0.8f);
    }

    /// <summary>Animation event: the blow lands if the player is within reach.</summary>
    public virtual void Attack()
    {
        var player = Player.I;
        if (IsDead || player == null || player.IsDead)
        {
            return;
        }

        var distance = System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position);
        if (distance <= applyDistance)
        {
            Log.Info($"{Name} strikes the player");
            Counters.Add("game.enemy_hits");
            player.ApplyDamage();
        }
    }

    protected override void ProcessState(float deltaTime)
    {
        var player = Player.I;
        if (player == null)
        {
            return;
        }

        var target = player.Transform.Position;
        if (!_isAttacking && Component.Exists(agent) && agent!.Enabled)
        {
            agent.SetDestination(target);
        }

        // Standing in reach the agent no longer turns the body; face the player so the blow comes at them.
        if (State == EnemyState.Attack || _isAttacking)
        {
            TurnTowards(target, FACE_TURN_SPEED * MathF.PI / 180f * deltaTime * LocalScale());
        }
    }

    protected override void ValidateState(float deltaTime)
    {
        var player = Player.I;
        if (player == null || player.IsDead)
        {
            State = EnemyState.Idle;
            return;
        }

        var distance = System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position);
        State = ChooseState(distance, attackDistance);
    }

    /// <summary>Attack at or inside the attack distance, otherwise follow.</summary>
    public static EnemyState ChooseState(float distance, float attackDistance) =>
        distance <= attackDistance ? EnemyState.Attack : EnemyState.Follow;

    protected override void OnStateChanged()
    {
        base.OnStateChanged();
        if (Component.Exists(agent) && agent!.Enabled && agent.IsOnNavMesh)
        {
            agent.IsStopped = State == EnemyState.Idle;
        }
    }

    private void SetAttack(bool isAttacking)
    {
        _isAttacking = isAttacking;
        if (Component.Exists(agent) && agent!.Enabled)
        {
            agent.IsStopped = isAttacking;
        }

        if (isAttacking)
        {
            if (_attackTimer != null)
            {
                _attackTimer.Update().Run();
            }
            else
            {
                _isAttacking = false;
            }
        }
        else
        {
            SetTrail(false);
        }
    }

    private void SetTrail(bool on)
    {
        if (Component.Exists(trailEffect))
        {
            trailEffect!.Enabled = on;
        }
    }

    private float LocalScale() => Component.Exists(timeline) ? timeline!.EffectiveTimeScale : 1f;
}
