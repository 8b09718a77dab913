using System.Numerics;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Enemies;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// A hand-to-hand enemy driven by one async loop: wait for aggro, then close in, pause, strike with a random
/// variant, pause again, and repeat. Freezing or death cancels the loop; unfreezing an aggroed enemy starts a new
/// one, so an enemy woken from a failed cut or a frozen group fights on.
/// </summary>
public class ExtMeleeEnemy : HandToHandEnemy
{
    public static readonly int AttackChanceHash = Animator.StringToHash("AttackChance");

    public float attackDistance = 1.6f;
    public float applyDamageDistance = 2.2f;
    public float attackDuration = 0.5f;
    public Vector2 beforeAttackDelay = new(0.2f, 0.5f);
    public Vector2 afterAttackDelay = new(0.3f, 0.7f);

    public CancellationTokenSource? AICancellation { get; private set; }

    /// <summary>Number of blows dealt to the player by this enemy (for the run's counters and tests).</summary>
    public int BlowsDealt { get; private set; }

    public override void Init()
    {
        base.Init();
        StartLoop();
    }

    protected override void AfterEnable()
    {
        if (AICancellation == null || AICancellation.IsCancellationRequested)
        {
            StartLoop();
        }
    }

    protected override void AfterDisable() => AICancellation?.Cancel();

    protected override void AfterDie() => AICancellation?.Cancel();

    protected override void ProcessState(float deltaTime)
    {
    }

    protected override void ValidateState(float deltaTime)
    {
    }

    protected override void OnDestroy()
    {
        AICancellation?.Cancel();
        base.OnDestroy();
    }

    private void StartLoop()
    {
        AICancellation?.Dispose();
        AICancellation = new CancellationTokenSource();
        _ = RunLoop(AICancellation.Token);
    }

    private async Task RunLoop(CancellationToken token)
    {
        try
        {
            // Aggro: pursuit has started (or the enemy was woken after it had a target).
            while (State == EnemyState.Idle || Target == null)
            {
                await Await.NextFrame(token);
            }

            while (State != EnemyState.Dead)
            {
                var frame = Kirvane.Engine.Timing.Time.FrameCount;
                await FollowStep(token);
                await AttackStep(token);
                if (frame == Kirvane.Engine.Timing.Time.FrameCount)
                {
                    // All pauses authored as zero: never spin a whole round inside one frame.
                    await Await.NextFrame(token);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Frozen, dead or destroyed: the loop ends where it waits.
        }
        catch (Exception e)
        {
            Log.Exception(e, $"ExtMeleeEnemy '{Name}' AI");
        }
    }

    private async Task FollowStep(CancellationToken token)
    {
        if (!FartherThan(attackDistance))
        {
            return;
        }

        SetStopped(false);
        State = EnemyState.Follow;
        while (FartherThan(attackDistance))
        {
            if (Component.Exists(agent) && agent!.Enabled && Target != null)
            {
                agent.SetDestination(Target.Transform.Position);
            }

            await Await.NextFrame(token);
        }
    }

    private async Task AttackStep(CancellationToken token)
    {
        SetStopped(true);
        State = EnemyState.Idle;
        await Face(Rng.Range(beforeAttackDelay.X, beforeAttackDelay.Y), token);
        State = EnemyState.Attack;
        if (Component.Exists(animator))
        {
            animator!.SetFloat(AttackChanceHash, Rng.Range(0f, 1f));
        }

        await Face(attackDuration, token);
        token.ThrowIfCancellationRequested();
        if (Target != null && !FartherThan(applyDamageDistance))
        {
            var player = Target.GetComponent<Player>() ?? Player.I;
            if (player != null && !player.IsDead)
            {
                Log.Info($"{Name} strikes the player");
                Counters.Add("game.enemy_hits");
                BlowsDealt++;
                player.ApplyDamage();
            }
        }

        await Face(Rng.Range(afterAttackDelay.X, afterAttackDelay.Y), token);
    }

    // A pause in the loop, spent turning toward the target so the blow comes at the player.
    private async Task Face(float seconds, CancellationToken token)
    {
        var end = seconds;
        while (end > 0f)
        {
            await Await.NextFrame(token);
            var dt = LocalTime.DeltaOf(GameObject);
            end -= dt;
            if (Target != null)
            {
                TurnTowards(Target.Transform.Position, MeleeEnemy.FACE_TURN_SPEED * MathF.PI / 180f * dt);
            }
        }
    }

    private bool FartherThan(float distance) => Target != null && HorizontalDistance(Target.Transform.Position, Transform.Position) > distance;

    private void SetStopped(bool stopped)
    {
        if (Component.Exists(agent) && agent!.Enabled && agent.IsOnNavMesh)
        {
            agent.IsStopped = stopped;
        }
    }
}
