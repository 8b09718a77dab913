using Kirvane.Content.Kit;
using Kirvane.Engine.Animation;
using M = Kirvane.Engine.Animation.AnimatorConditionMode;
using N = Kirvane.Content.Characters.EnemyAnimatorParameters;

namespace Kirvane.Content.Characters;

/// <summary>
/// Enemy animator controllers. Every state trigger ("Idle", "Follow", "Attack", "Disabled", "Enabled", "Dead")
/// works from any state; "Attack" picks one of the attack variants by "AttackChance" (thirds of [0, 1]). With
/// <c>repeatAttacks</c> a swing follows the last one for as long as nothing else is triggered (enemies that stay
/// in their attack state); without it the figure returns to guard after each swing. "Dead" is final.
/// </summary>
public static class HumanoidControllers
{
    private static readonly BuildCache<(HumanoidClipSet Clips, bool RepeatAttacks), AnimatorController> Cache = new();

    public static AnimatorController For(HumanoidClipSet clips, bool repeatAttacks) =>
        Cache.Get((clips, repeatAttacks), static k => k.Clips.Shoot != null ? Ranged(k.Clips) : Melee(k.Clips, k.RepeatAttacks));

    private static AnimatorController Base(HumanoidClipSet clips, string name, out AnimatorState idle, out AnimatorState disabled)
    {
        var c = new AnimatorController(name);
        foreach (var t in N.Triggers)
        {
            c.AddParameter(t, AnimatorParameterType.Trigger);
        }

        c.AddParameter(N.AttackChance, AnimatorParameterType.Float);
        idle = c.AddState("Idle", clips.Idle);
        var dead = c.AddState("Dead", clips.Dead);
        dead.IgnoreAnyState = true;
        disabled = c.AddState("Disabled", clips.Disabled);
        c.DefaultState = idle;
        // Death first: it wins over anything triggered in the same frame.
        c.AddAnyStateTransition(dead).When(M.If, N.Dead).WithDuration(0.12f);
        c.AddAnyStateTransition(disabled).When(M.If, N.Disabled).WithDuration(0.08f);
        c.AddAnyStateTransition(idle).When(M.If, N.Enabled).WithDuration(0.2f);
        return c;
    }

    private static AnimatorController Melee(HumanoidClipSet clips, bool repeat)
    {
        var c = Base(clips, $"Melee {clips.Stance}{(repeat ? " (repeating)" : string.Empty)}", out var idle, out _);
        var run = c.AddState("Follow", clips.Run);
        var attacks = new AnimatorState[clips.Attacks.Length];
        for (var i = 0; i < attacks.Length; i++)
        {
            attacks[i] = c.AddState("Attack" + (i + 1), clips.Attacks[i]);
            attacks[i].Tag = "Attack";
        }

        AddPick(c, null, attacks, 0.12f);
        c.AddAnyStateTransition(run).When(M.If, N.Follow).WithDuration(0.2f);
        c.AddAnyStateTransition(idle).When(M.If, N.Idle).WithDuration(0.2f);
        foreach (var a in attacks)
        {
            if (repeat)
            {
                AddPick(c, a, attacks, 0.1f);
            }
            else
            {
                a.AddTransition(idle).AtExitTime(1f).WithDuration(0.2f);
            }
        }

        return c;
    }

    // "Attack" from any state, or the end of a swing, chooses the variant by "AttackChance".
    private static void AddPick(AnimatorController c, AnimatorState? from, AnimatorState[] attacks, float fade)
    {
        var n = attacks.Length;
        for (var i = 0; i < n; i++)
        {
            var t = from == null ? c.AddAnyStateTransition(attacks[i]).When(M.If, N.Attack) : from.AddTransition(attacks[i]).AtExitTime(1f);
            t.WithDuration(fade);
            if (i < n - 1)
            {
                t.When(M.Less, N.AttackChance, (i + 1) / (float)n);
            }

            t.CanTransitionToSelf = true;
        }
    }

    private static AnimatorController Ranged(HumanoidClipSet clips)
    {
        var c = Base(clips, "Ranged " + clips.Stance, out var idle, out _);
        var aim = c.AddState("Follow", clips.Aim!);
        var shoot = c.AddState("Attack", clips.Shoot!);
        shoot.Tag = "Attack";
        c.AddAnyStateTransition(shoot).When(M.If, N.Attack).WithDuration(0.1f).CanTransitionToSelf = true;
        c.AddAnyStateTransition(aim).When(M.If, N.Follow).WithDuration(0.25f);
        c.AddAnyStateTransition(idle).When(M.If, N.Idle).WithDuration(0.25f);
        shoot.AddTransition(aim).AtExitTime(1f).WithDuration(0.2f);
        return c;
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache() => Cache.Clear();
}
