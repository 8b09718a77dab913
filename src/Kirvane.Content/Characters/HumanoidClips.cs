/*
 * Builds humanoid animation clips in code, one set per stance and rounded run speed. For cleans
 * the speed and asks the cache, which uses Build to make a set; Build lays arm and torso poses
 * over leg poses and passes them to PoseClipBuilder as timed keys. Melee attacks come from
 * Overhead, Sweep and Thrust, which place their keys and events through Swing, while the gun
 * stance adds Aim and Shoot. Set is used to change a pose in place, so shared poses such as legs
 * and guard are extended through With, and the code relies on With leaving them as they were.
 */
using Kirvane.Content.Kit;
using Kirvane.Engine.Animation;
using B = Kirvane.Content.Characters.HumanBone;

namespace Kirvane.Content.Characters;

/// <summary>
/// The humanoid animations, authored as key poses. Angles: a limb hanging down swings forward with negative pitch;
/// knees bend with positive pitch, elbows with negative; the spine leans forward with positive pitch; positive yaw
/// turns to the right. Swings have anticipation (a wind-up), the blow, and a follow-through before settling.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Event called at the start of a melee swing.</summary>
    public const string BeforeAttackEvent = "OnBeforeAttack";

    /// <summary>Event called when a melee blow lands.</summary>
    public const string AttackEvent = "Attack";

    /// <summary>Event called at the moment of a shot.</summary>
    public const string ShootEvent = "OnShootAnimationEvent";

    /// <summary>
    /// Keyed by stance and speed in tenths of a metre per second. HumanoidClipSet defines no
    /// equality of its own, so sets compare by reference, and HumanoidControllers can share its
    /// cached controllers only if callers receive the same instance from here.
    /// </summary>
    private static readonly BuildCache<(Stance, int), HumanoidClipSet> Cache = new();

    /// <summary>The clip set of a stance, with a run cycle whose stride matches <paramref name="runSpeed"/> m/s.</summary>
    public static HumanoidClipSet For(Stance stance, float runSpeed)
    {
        // NaN, infinities and speeds of 0.5 or less become 3.2, which keeps the division in Build
        // finite and positive: 1.9 / 3.2 gives a cycle of about 0.59 s.
        runSpeed = float.IsFinite(runSpeed) && runSpeed > 0.5f ? runSpeed : 3.2f;
        // Speeds that round to the same tenth share a key: 3.21 and 3.24 both give 32, though
        // Build times the stride from the exact speed it is handed. The static lambda captures
        // nothing and gets its input through the second argument.
        return Cache.Get((stance, (int)MathF.Round(runSpeed * 10f)), (stance, runSpeed), static a => Build(a.stance, a.runSpeed));
    }

    /// <summary>Metres covered by one full run cycle (two steps) of the authored stride.</summary>
    public const float CycleLength = 1.9f;

    private static Pose P() => new();

    /// <summary>
    /// Bends both knees while keeping the feet level: thigh, shin and foot pitches are -0.6, 1 and
    /// -0.4 times the bend, which add up to zero. The hips sink in proportion to go with the
    /// shortened legs; Legs(12) pitches them -7.2, 12 and -4.8 and lowers the hips by 0.0144.
    /// </summary>
    private static Pose Legs(float bend)
    {
        return P().Set(B.UpperLegL, -bend * 0.6f, 0, -4).Set(B.LowerLegL, bend).Set(B.FootL, -bend * 0.4f)
            .Set(B.UpperLegR, -bend * 0.6f, 0, 4).Set(B.LowerLegR, bend).Set(B.FootR, -bend * 0.4f)
            .Hips(0, -bend * 0.0012f, 0);
    }

    /// <summary>Arm and torso poses of a stance at one beat of a swing.</summary>
    private static Pose Guard(Stance s) => s switch
    {
        Stance.TwoHanded => P().Set(B.UpperArmR, -35, 0, -18).Set(B.LowerArmR, -55).Set(B.HandR, 0)
            .Set(B.UpperArmL, -38, 0, 22).Set(B.LowerArmL, -55).Set(B.Chest, 4, -8),
        Stance.Gun => P().Set(B.UpperArmR, -40, 0, -4).Set(B.LowerArmR, -40).Set(B.HandR, 80)
            .Set(B.UpperArmL, -45, 0, 25).Set(B.LowerArmL, -55).Set(B.Chest, 3, 0),
        Stance.Shield => P().Set(B.UpperArmR, -20, 0, 10).Set(B.LowerArmR, -55).Set(B.HandR, 0)
            .Set(B.UpperArmL, -40, 0, 20).Set(B.LowerArmL, -80).Set(B.HandL, 0, 0, 0).Set(B.Chest, 4, 10),
        _ => P().Set(B.UpperArmR, -25, 0, 10).Set(B.LowerArmR, -55).Set(B.HandR, 0)
            .Set(B.UpperArmL, -10, 0, -12).Set(B.LowerArmL, -25).Set(B.Chest, 3, -5),
    };

    /// <summary>
    /// Puts the left arm back at its guard angles so the shield stays up during a swing. It must
    /// come after the left arm angles of the swing, which it replaces; other stances keep those.
    /// </summary>
    private static Pose ShieldArm(Pose p, Stance s) => s == Stance.Shield ? p.Set(B.UpperArmL, -40, 0, 20).Set(B.LowerArmL, -80) : p;

    /// <summary>
    /// Makes the left arm follow the right so that both hands stay on the weapon. Only the roll is
    /// chosen by the caller, since it sets how far the left arm reaches across.
    /// </summary>
    private static Pose TwoHands(Pose p, Stance s, float leftRoll = 22f)
    {
        if (s != Stance.TwoHanded)
        {
            return p;
        }

        // Reads the right arm, so its angles must already be set. In the overhead wind-up, an
        // upper arm of (-165, 0, 12) and elbow of -35 give the left arm (-165, 0, 8) and -35.
        var r = p.Euler(B.UpperArmR);
        var l = p.Euler(B.LowerArmR);
        return p.Set(B.UpperArmL, r.X, -r.Y, leftRoll).Set(B.LowerArmL, l.X);
    }

    private static HumanoidClipSet Build(Stance s, float runSpeed)
    {
        var prefix = s + ".";
        var guard = Guard(s);
        var legs = Legs(12);

        // Idle: breathing and a small weight shift.
        var idle = new PoseClipBuilder(prefix + "Idle", loop: true)
            .Key(0f, legs.With(guard).Set(B.Spine, 2).Set(B.Head, -2))
            .Key(1.2f, Legs(15).With(guard).Set(B.Spine, 4).Set(B.Head, 0).Set(B.Neck, 2))
            .Key(2.4f, legs.With(guard).Set(B.Spine, 2).Set(B.Head, -2))
            .Build();

        // Run: contact, passing, mirrored contact, mirrored passing.
        var t = CycleLength / runSpeed;
        // True for the one-handed and shield stances, whose arms swing with the stride; the other
        // two keep both hands on the weapon.
        var armsFree = s != Stance.TwoHanded && s != Stance.Gun;
        // The left leg reaches forward while the right trails, with the hips at their lowest. The
        // chest turns against the stride and the head yaw partly undoes that turn.
        var contact = P().Set(B.UpperLegL, -38).Set(B.LowerLegL, 18).Set(B.FootL, 8)
            .Set(B.UpperLegR, 28).Set(B.LowerLegR, 55).Set(B.FootR, 18)
            .Set(B.Spine, 10).Set(B.Chest, 2, -9).Set(B.Head, -6, 6).Hips(0, -0.04f, 0);
        // The left leg carries the weight while the right knee folds to 95 to swing through, and
        // the hips rise.
        var passing = P().Set(B.UpperLegL, -8).Set(B.LowerLegL, 12).Set(B.FootL, -4)
            .Set(B.UpperLegR, -20).Set(B.LowerLegR, 95).Set(B.FootR, 25)
            .Set(B.Spine, 12).Set(B.Chest, 2, -3).Set(B.Head, -8, 2).Hips(0, 0.025f, 0);
        if (armsFree)
        {
            // Arms swing opposite to the legs: right arm forward with the left leg. These calls
            // must come before Mirrored, or the second half of the cycle would lack the arm swing.
            contact.Set(B.UpperArmR, -35, 0, 8).Set(B.LowerArmR, -50).Set(B.UpperArmL, 30, 0, -8).Set(B.LowerArmL, -35);
            passing.Set(B.UpperArmR, -10, 0, 8).Set(B.LowerArmR, -45).Set(B.UpperArmL, 5, 0, -8).Set(B.LowerArmL, -40);
        }

        // The arm pose that carries the weapon or shield. It is laid over each key after
        // mirroring, because mirroring it would swap the item's arm every half cycle. One-handed
        // fixes the right arm and shield the left, leaving the other free to swing.
        var hold = s switch
        {
            Stance.OneHanded => P().Set(B.UpperArmR, -30, 0, 12).Set(B.LowerArmR, -60).Set(B.HandR, 10),
            Stance.Shield => P().Set(B.UpperArmL, -40, 0, 20).Set(B.LowerArmL, -80),
            _ => guard,
        };
        var c2 = contact.Mirrored();
        var p2 = passing.Mirrored();
        // Keys sit at quarters of the cycle, and the last repeats the first so that the loop
        // closes without a jump.
        var run = new PoseClipBuilder(prefix + "Run", loop: true)
            .Key(0f, contact.With(hold))
            .Key(t * 0.25f, passing.With(hold))
            .Key(t * 0.5f, c2.With(hold))
            .Key(t * 0.75f, p2.With(hold))
            .Key(t, contact.With(hold))
            .Build();

        // A quick jolt backwards, then a partial recovery. There is no key back to guard, as the
        // figure leaves this pose through a controller transition such as the one on Enabled.
        var disabled = new PoseClipBuilder(prefix + "Disabled", loop: false)
            .Key(0f, legs.With(guard))
            .Key(0.12f, Legs(20).With(P().Set(B.Spine, -16).Set(B.Chest, -10, 12).Set(B.Head, -22)
                .Set(B.UpperArmR, -20, 0, 35).Set(B.LowerArmR, -30).Set(B.UpperArmL, -20, 0, -35).Set(B.LowerArmL, -30)).Hips(0, -0.03f, -0.06f))
            .Key(0.6f, Legs(24).With(P().Set(B.Spine, -10).Set(B.Chest, -6, 8).Set(B.Head, -12)
                .Set(B.UpperArmR, -15, 0, 25).Set(B.LowerArmR, -35).Set(B.UpperArmL, -15, 0, -25).Set(B.LowerArmL, -35)).Hips(0, -0.035f, -0.04f))
            .Build();

        // The knees fold and the hips drop by 0.3, then 0.55, while the spine curls forward. It
        // ends on the ground pose because the Dead state has no way out.
        var dead = new PoseClipBuilder(prefix + "Dead", loop: false)
            .Key(0f, legs.With(guard))
            .Key(0.35f, P().Set(B.UpperLegL, -60).Set(B.LowerLegL, 100).Set(B.UpperLegR, -55).Set(B.LowerLegR, 95)
                .Set(B.Spine, 30).Set(B.Chest, 10, 10).Set(B.Head, 30)
                .Set(B.UpperArmR, -20, 0, 15).Set(B.LowerArmR, -20).Set(B.UpperArmL, -15, 0, -15).Set(B.LowerArmL, -20).Hips(0, -0.3f, 0.05f))
            .Key(1f, P().Set(B.UpperLegL, -85).Set(B.LowerLegL, 135).Set(B.UpperLegR, -80).Set(B.LowerLegR, 130)
                .Set(B.Spine, 50).Set(B.Chest, 20, 10).Set(B.Head, 40)
                .Set(B.UpperArmR, 0, 0, 10).Set(B.LowerArmR, -10).Set(B.UpperArmL, 0, 0, -10).Set(B.LowerArmL, -10).Hips(0, -0.55f, 0.1f))
            .Build();

        if (s == Stance.Gun)
        {
            // Shoulder, elbow and hand pitches cancel, -82 - 8 + 90 = 0, so the hand stays level
            // however the arm is split. Change one and the others must make up for it.
            var aimPose = P().Set(B.UpperArmR, -82, 0, -2).Set(B.LowerArmR, -8).Set(B.HandR, 90)
                .Set(B.UpperArmL, -75, 0, 30).Set(B.LowerArmL, -30).Set(B.Chest, 0, -10).Set(B.Head, 0, 8);
            var aim = new PoseClipBuilder(prefix + "Aim", loop: true)
                .Key(0f, legs.With(aimPose))
                .Key(1f, Legs(15).With(aimPose).Set(B.Spine, 2))
                .Key(2f, legs.With(aimPose))
                .Build();
            // The same sum is now -100 - 15 + 105 = -10, which tips the hand up as the arm and
            // chest kick back.
            var recoil = P().Set(B.UpperArmR, -100, 0, -2).Set(B.LowerArmR, -15).Set(B.HandR, 105)
                .Set(B.UpperArmL, -85, 0, 30).Set(B.LowerArmL, -40).Set(B.Chest, -8, -10).Set(B.Spine, -4).Set(B.Head, -4, 8);
            // The shot event at 0.34 falls between the steadied aim at 0.3 and full recoil at
            // 0.36, so the kick reads as its result. The equal keys at 0.6 and 0.9 hold the aim
            // before the controller fades to the Aim clip.
            var shoot = new PoseClipBuilder(prefix + "Shoot", loop: false)
                .Key(0f, legs.With(aimPose))
                .Key(0.3f, Legs(16).With(aimPose).Set(B.Chest, 3, -12))
                .Key(0.36f, Legs(16).With(recoil))
                .Key(0.6f, legs.With(aimPose))
                .Key(0.9f, legs.With(aimPose))
                .Event(0.34f, ShootEvent)
                .Build();
            // Attacks is required, so the gun set holds one clip here: half a second of still
            // guard without events. The ranged controller takes its attack from Shoot.
            var bash = new PoseClipBuilder(prefix + "Attack1", loop: false)
                .Key(0f, legs.With(guard))
                .Key(0.5f, legs.With(guard))
                .Build();
            return new HumanoidClipSet { Stance = s, Idle = idle, Run = run, Attacks = [bash], Aim = aim, Shoot = shoot, Disabled = disabled, Dead = dead };
        }

        // The order matters: the melee controller names its states by index, Attack1 to Attack3,
        // and ties the AttackChance thirds to the same index.
        var attacks = new[]
        {
            Overhead(prefix, s, guard, legs),
            Sweep(prefix, s, guard, legs),
            Thrust(prefix, s, guard, legs),
        };
        // Aim and Shoot stay null, which is what makes HumanoidControllers choose the melee
        // layout.
        return new HumanoidClipSet { Stance = s, Idle = idle, Run = run, Attacks = attacks, Disabled = disabled, Dead = dead };
    }

    /// <summary>
    /// A chop from above: the weapon arm goes from -165 through -75 to -38 while the spine whips
    /// from -8 to 28.
    /// </summary>
    private static AnimationClip Overhead(string prefix, Stance s, Pose guard, Pose legs)
    {
        // ShieldArm and TwoHands each act on a different stance, so at most one changes the pose,
        // and both need the arm angles set first.
        var windup = TwoHands(ShieldArm(P().Set(B.UpperArmR, -165, 0, 12).Set(B.LowerArmR, -35).Set(B.HandR, -15)
            .Set(B.UpperArmL, -40, 0, -20).Set(B.LowerArmL, -40).Set(B.Spine, -8).Set(B.Chest, -6, 14).Set(B.Head, -8), s), s, 8);
        var blow = TwoHands(ShieldArm(P().Set(B.UpperArmR, -75, 0, 2).Set(B.LowerArmR, -5).Set(B.HandR, 45)
            .Set(B.UpperArmL, 12, 0, -15).Set(B.LowerArmL, -20).Set(B.Spine, 22).Set(B.Chest, 10, -10).Set(B.Head, 8), s), s, 8);
        var follow = TwoHands(ShieldArm(P().Set(B.UpperArmR, -38, 0, -5).Set(B.LowerArmR, -5).Set(B.HandR, 60)
            .Set(B.UpperArmL, 15, 0, -15).Set(B.LowerArmL, -20).Set(B.Spine, 28).Set(B.Chest, 12, -14).Set(B.Head, 10), s), s, 8);
        // Used for both the blow and the follow-through, so the legs stay planted while the upper
        // body carries on.
        var lunge = P().Set(B.UpperLegL, -35).Set(B.LowerLegL, 35).Set(B.UpperLegR, 18).Set(B.LowerLegR, 20).Hips(0, -0.06f, 0.06f);
        // The warning comes 0.25 s before the blow at one-handed speed, and still ahead of the
        // full wind-up.
        return Swing(prefix + "Attack1", s, guard, legs, warnAt: 0.2f,
            0.32f, Legs(18).With(windup), 0.45f, lunge.With(blow), 0.7f, lunge.With(follow), endAt: 1.15f);
    }

    /// <summary>
    /// A flat cut from right to left: chest yaw runs 40, -35, -50 and arm roll 70, -10, -40. The
    /// head turns the other way to keep facing roughly ahead.
    /// </summary>
    private static AnimationClip Sweep(string prefix, Stance s, Pose guard, Pose legs)
    {
        var windup = TwoHands(ShieldArm(P().Set(B.UpperArmR, -70, 0, 70).Set(B.LowerArmR, -35).Set(B.HandR, 40)
            .Set(B.UpperArmL, -30, 0, -10).Set(B.LowerArmL, -50).Set(B.Spine, 4, 20).Set(B.Chest, 0, 40).Set(B.Head, 0, -30), s), s, 30);
        var blow = TwoHands(ShieldArm(P().Set(B.UpperArmR, -85, 0, -10).Set(B.LowerArmR, -5).Set(B.HandR, 75)
            .Set(B.UpperArmL, 10, 0, -25).Set(B.LowerArmL, -30).Set(B.Spine, 8, -15).Set(B.Chest, 4, -35).Set(B.Head, 0, 25), s), s, 30);
        var follow = TwoHands(ShieldArm(P().Set(B.UpperArmR, -70, 0, -40).Set(B.LowerArmR, -20).Set(B.HandR, 70)
            .Set(B.UpperArmL, 15, 0, -25).Set(B.LowerArmL, -30).Set(B.Spine, 10, -20).Set(B.Chest, 4, -50).Set(B.Head, 0, 35), s), s, 30);
        var stepIn = P().Set(B.UpperLegL, -25).Set(B.LowerLegL, 28).Set(B.UpperLegR, 12).Set(B.LowerLegR, 22).Hips(0, -0.05f, 0.03f);
        return Swing(prefix + "Attack2", s, guard, legs, warnAt: 0.18f,
            0.3f, Legs(20).With(windup), 0.42f, stepIn.With(blow), 0.65f, stepIn.With(follow), endAt: 1.05f);
    }

    /// <summary>
    /// A stab: the elbow folds to -105 to draw the weapon back, then straightens fully for the
    /// blow.
    /// </summary>
    private static AnimationClip Thrust(string prefix, Stance s, Pose guard, Pose legs)
    {
        var windup = TwoHands(ShieldArm(P().Set(B.UpperArmR, 18, 0, 12).Set(B.LowerArmR, -105).Set(B.HandR, 5)
            .Set(B.UpperArmL, -45, 0, -10).Set(B.LowerArmL, -30).Set(B.Spine, -6).Set(B.Chest, 0, 28).Set(B.Head, 0, -20), s), s, 25);
        // With the elbow at 0, the hand pitch of 88 cancels the arm's -88 and keeps the hand level
        // at full reach.
        var blow = TwoHands(ShieldArm(P().Set(B.UpperArmR, -88, 0, 0).Set(B.LowerArmR, 0).Set(B.HandR, 88)
            .Set(B.UpperArmL, 25, 0, -15).Set(B.LowerArmL, -20).Set(B.Spine, 20).Set(B.Chest, 6, -18).Set(B.Head, -10, 10), s), s, 25);
        var lunge = P().Set(B.UpperLegL, -50).Set(B.LowerLegL, 55).Set(B.FootL, 0).Set(B.UpperLegR, 30).Set(B.LowerLegR, 15).Hips(0, -0.1f, 0.14f);
        var settle = P().Set(B.UpperLegL, -30).Set(B.LowerLegL, 35).Set(B.UpperLegR, 15).Set(B.LowerLegR, 20).Hips(0, -0.05f, 0.06f);
        // The hips shift back 0.05 before lunging 0.14 forward. The follow-through reuses the blow
        // pose over calmer legs, so the arm stays extended while the body eases back.
        return Swing(prefix + "Attack3", s, guard, legs, warnAt: 0.16f,
            0.28f, Legs(22).With(windup).Hips(0, -0.03f, -0.05f), 0.38f, lunge.With(blow), 0.6f, settle.With(blow), endAt: 0.95f);
    }

    /// <summary>
    /// A melee swing from guard through the wind-up, the blow (where the hit lands) and the follow-through back to
    /// guard. Times are at one-handed speed; two-handed weapons swing a quarter slower.
    /// </summary>
    private static AnimationClip Swing(string name, Stance s, Pose guard, Pose legs, float warnAt,
        float windupAt, Pose windup, float blowAt, Pose blow, float followAt, Pose follow, float endAt)
    {
        // Scales keys and events alike, so they stay in step: a two-handed overhead lands at 0.45
        // * 1.25 = 0.5625 s and ends at 1.4375 s.
        var slow = s == Stance.TwoHanded ? 1.25f : 1f;
        // Starts and ends on guard so that it blends with idle or another swing. The blow key and
        // AttackEvent share blowAt, which ties the hit to the pose.
        return new PoseClipBuilder(name, loop: false)
            .Key(0f, legs.With(guard))
            .Key(windupAt * slow, windup)
            .Key(blowAt * slow, blow)
            .Key(followAt * slow, follow)
            .Key(endAt * slow, legs.With(guard))
            .Event(warnAt * slow, BeforeAttackEvent)
            .Event(blowAt * slow, AttackEvent)
            .Build();
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache() => Cache.Clear();
}
