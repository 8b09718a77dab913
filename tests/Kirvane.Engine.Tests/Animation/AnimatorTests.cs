/*
 * Exercises the animator on small rigs: track sampling, transitions and triggers, clip events,
 * local clocks, template copies and the reuse of a destroyed figure's arrays. Most tests build a
 * controller from Swing clips, hang it on a figure with Rig, step the headless host and read the
 * state or the arm's angle. A frame lasts 0.01 s, so 100 frames play one second of a clip, and a
 * 90 degree swing turns the arm 0.9 degrees a frame. Parameters are set between runs and take
 * effect when the next frame evaluates the transitions.
 */
using System.Numerics;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Xunit;

namespace Kirvane.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public AnimatorTests()
    {
        _host = new HeadlessHost(_loop, 0.01f);
        // An empty scene is loaded so that the objects the tests create have an active scene to
        // live in.
        _loop.Scenes.Register("T", _ => { });
        _loop.Scenes.LoadSceneNow("T");
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>Swings the "Arm" bone from 0 to 90 degrees about x over one second.</summary>
    private static AnimationClip Swing(string name, float toDegrees = 90f, bool loop = false, CurveInterpolation interp = CurveInterpolation.Linear)
    {
        // With linear keys the angle is the time multiplied by toDegrees, so 0.25 s of the default
        // clip gives 22.5 degrees. The track finds its bone by the name "Arm".
        var clip = new AnimationClip(name) { Loop = loop };
        clip.AddTrack(new BoneTrack("Arm")
        {
            Interpolation = interp,
            Rotations = [new RotationKey(0f, Quaternion.Identity), new RotationKey(1f, MathEx.AngleAxis(toDegrees, MathEx.Right))],
        });
        return clip;
    }

    private static float ArmAngle(Transform arm) => MathEx.Angle(Quaternion.Identity, arm.LocalRotation);

    private (SceneObject Root, Transform Arm, Animator Animator, EventCatcher Catcher) Rig(AnimatorController controller)
    {
        // The arm sits two levels down, so binding has to search below direct children. The
        // catcher shares the animator's object, which is where clip events are delivered.
        var root = new SceneObject("rig");
        var arm = root.CreateChild("Shoulder").CreateChild("Arm").Transform;
        var catcher = root.AddComponent<EventCatcher>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, arm, animator, catcher);
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(CurveInterpolation.Step, 0.5f, 0f, 0f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 0f, 1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 5f, 0f, 2f, 0f)] // past the end holds the last key
    public void TracksInterpolatePositionsBetweenKeys(CurveInterpolation interp, float time, float ex, float ey, float ez)
    {
        var track = new BoneTrack("b")
        {
            Interpolation = interp,
            Positions = [new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(0, 1, 0)), new Vector3Key(2, new Vector3(0, 2, 0))],
        };
        // At 0.5 s a linear track is halfway to the key at y = 1, while a step track still holds
        // the key at 0.
        Assert.True(track.SamplePosition(time, false, out var v));
        Assert.Equal(new Vector3(ex, ey, ez), v);
        // A track with position keys alone reports that it has no rotation to give.
        Assert.False(track.SampleRotation(time, false, out _));
    }

    [Fact]
    public void SmoothRotationsStayUnitAndPassThroughTheKeys()
    {
        var track = new BoneTrack("b")
        {
            Interpolation = CurveInterpolation.Smooth,
            Rotations =
            [
                new RotationKey(0, Quaternion.Identity), new RotationKey(0.5f, MathEx.AngleAxis(60, MathEx.Up)),
                new RotationKey(1, MathEx.AngleAxis(-170, MathEx.Up)), new RotationKey(1.5f, Quaternion.Identity),
            ],
        };
        // The samples fall between the keys as well as on them, and the turns are large and uneven
        // (60, then -170 degrees), where a plain blend of components would lose unit length.
        for (var t = 0f; t <= 1.5f; t += 0.05f)
        {
            Assert.True(track.SampleRotation(t, true, out var q));
            Assert.InRange(q.Length(), 0.999f, 1.001f);
        }

        track.SampleRotation(0.5f, true, out var atKey);
        Assert.True(MathEx.Angle(atKey, MathEx.AngleAxis(60, MathEx.Up)) < 0.5f);
    }

    [Fact]
    public void TriggerCrossFadesAndIsConsumed()
    {
        var c = new AnimatorController("c");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        // No default is set, so the first state added is the one that plays.
        var idle = c.AddState("Idle", Swing("still", 0f, loop: true));
        var swing = c.AddState("Swing", Swing("swing"));
        c.AddAnyStateTransition(swing).When(AnimatorConditionMode.If, "Go").WithDuration(0.2f);
        var (_, arm, animator, _) = Rig(c);

        _host.Run(5);
        Assert.Same(idle, animator.CurrentState);
        animator.SetTrigger("Go");
        // A single frame both starts the fade and uses up the trigger.
        _host.Run(1);
        Assert.True(animator.IsInTransition);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Go")));

        // Mid-fade the arm sits between the two clips: neither snapped to the swing nor left at rest.
        _host.Run(9);
        var mid = ArmAngle(arm);
        // Ten frames after the trigger the swing is near 9 degrees and the 0.2 s fade about half
        // done, which puts the arm near 4.5.
        Assert.InRange(mid, 1f, 9f);
        _host.Run(15);
        Assert.False(animator.IsInTransition);
        Assert.Same(swing, animator.CurrentState);
        // The swing's own time ran on during the fade: 25 frames after the trigger it is at about
        // 0.25 s, or 22.5 degrees.
        Assert.InRange(ArmAngle(arm), 20f, 30f);
    }

    [Theory]
    [InlineData(0.1f, "Attack1")]
    [InlineData(0.5f, "Attack2")]
    [InlineData(0.95f, "Attack3")]
    public void AFloatParameterPicksTheVariant(float chance, string expected)
    {
        var c = new AnimatorController("c");
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddParameter("AttackChance", AnimatorParameterType.Float);
        c.AddState("Idle", null);
        var a1 = c.AddState("Attack1", Swing("a1"));
        var a2 = c.AddState("Attack2", Swing("a2"));
        var a3 = c.AddState("Attack3", Swing("a3"));
        // Transitions are tried in the order they were added. A chance of 0.1 meets all three and
        // takes the first, 0.5 fails only the 0.34 limit and takes the second, and 0.95 is left
        // with the third, which has no limit. Reordering them would change the result.
        c.AddAnyStateTransition(a1).When(AnimatorConditionMode.If, "Attack").When(AnimatorConditionMode.Less, "AttackChance", 0.34f);
        c.AddAnyStateTransition(a2).When(AnimatorConditionMode.If, "Attack").When(AnimatorConditionMode.Less, "AttackChance", 0.67f);
        c.AddAnyStateTransition(a3).When(AnimatorConditionMode.If, "Attack");
        var (_, _, animator, _) = Rig(c);

        _host.Run(1);
        animator.SetTrigger("Attack");
        // The float may follow the trigger because nothing is evaluated until the next frame.
        animator.SetFloat(Animator.StringToHash("AttackChance"), chance);
        _host.Run(30);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void ATriggerForTheStateAlreadyPlayingIsUsedUpAndDoesNotPullBackLater()
    {
        var c = new AnimatorController("c");
        c.AddParameter("Idle", AnimatorParameterType.Trigger);
        c.AddParameter("Run", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", Swing("still", 0f, loop: true));
        var run = c.AddState("Run", Swing("run", 30f, loop: true));
        c.AddAnyStateTransition(run).When(AnimatorConditionMode.If, "Run").WithDuration(0.2f);
        c.AddAnyStateTransition(idle).When(AnimatorConditionMode.If, "Idle").WithDuration(0.2f);
        var (_, _, animator, _) = Rig(c);

        _host.Run(5);
        animator.SetTrigger("Idle"); // already idle: nothing to do
        _host.Run(5);
        // A trigger left set here would fire as soon as Run became the current state and pull the
        // figure back to Idle.
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Idle")));
        animator.SetTrigger("Run");
        // Three times the length of the fade, so that a leftover trigger would have time to show
        // itself.
        _host.Run(60);
        Assert.Same(run, animator.CurrentState);
    }

    [Fact]
    public void ExitTimeReturnsToIdleAfterTheClipEnds()
    {
        var c = new AnimatorController("c");
        var idle = c.AddState("Idle", Swing("still", 0f, loop: true));
        var swing = c.AddState("Swing", Swing("swing"));
        // Exit time counts in clip lengths: 1 is the end of the one-second swing, after which the
        // fade takes another 0.1 s.
        swing.AddTransition(idle).AtExitTime(1f).WithDuration(0.1f);
        // Idle was added first and would otherwise be the starting state.
        c.DefaultState = swing;
        var (_, _, animator, _) = Rig(c);

        // At 0.9 s the clip has not ended; the further 30 frames reach 1.2 s, past both the end
        // and the fade.
        _host.Run(90);
        Assert.Same(swing, animator.CurrentState);
        _host.Run(30);
        Assert.Same(idle, animator.CurrentState);
    }

    [Fact]
    public void EventsCallMethodsByNameOncePerPass()
    {
        var loopClip = Swing("loop", loop: true);
        // An event at time 0 has to fire on the very first frame and again at each wrap of the
        // loop.
        loopClip.AddEvent(0f, "Step").AddEvent(new AnimationEvent(0.5f, "Hit") { FloatParameter = 2.5f });
        var c = new AnimatorController("c");
        c.AddState("Walk", loopClip);
        var (_, _, _, catcher) = Rig(c);

        _host.Run(255); // 2.55 s: steps at 0, 1, 2; hits at 0.5, 1.5, 2.5
        Assert.Equal(3, catcher.Steps);
        Assert.Equal(new[] { 2.5f, 2.5f, 2.5f }, catcher.Hits);
    }

    [Fact]
    public void EventsWithoutAReceiverWarnOnceAndTheOutgoingStateFiresNoEvents()
    {
        var swing = Swing("swing");
        // The events are added out of time order, and the catcher has no method for the second
        // name.
        swing.AddEvent(0.5f, "Attack").AddEvent(0.1f, "NoSuchMethod");
        var c = new AnimatorController("c");
        c.AddParameter("Dead", AnimatorParameterType.Trigger);
        var s = c.AddState("Swing", swing);
        var dead = c.AddState("Dead", Swing("dead", -80f));
        c.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead").WithDuration(0.5f);
        var (_, _, animator, catcher) = Rig(c);
        var warnings = Log.WarningCount;

        // 0.2 s is past the event without a receiver and short of the blow at 0.5 s.
        _host.Run(20);
        Assert.Equal(1, Log.WarningCount - warnings);
        animator.SetTrigger("Dead");
        // The fade out of the swing lasts from 0.2 s to about 0.7 s, so the old clip still passes
        // its blow while it is the outgoing state.
        _host.Run(60);
        Assert.Same(dead, animator.CurrentState);
        Assert.Equal(0, catcher.Attacks); // the blow at 0.5 s fell inside the fade out of the swing
        Assert.Equal(1, Log.WarningCount - warnings);
        Assert.NotNull(s);
    }

    [Fact]
    public void ALocalClockScalesPlayback()
    {
        var c = new AnimatorController("c");
        c.AddState("Swing", Swing("swing"));
        var (root, arm, _, _) = Rig(c);
        // The clock is added after the animator has its controller and must still be picked up.
        root.AddComponent<HalfClock>();

        _host.Run(50); // 0.5 s of game time, 0.25 s of local time
        // A quarter of a second at 90 degrees a second is 22.5; one degree either way allows for a
        // frame's offset.
        Assert.InRange(ArmAngle(arm), 21.5f, 23.5f);
    }

    [Fact]
    public void InterruptingAFadeDoesNotPop()
    {
        var c = new AnimatorController("c");
        c.AddParameter("A", AnimatorParameterType.Trigger);
        c.AddParameter("B", AnimatorParameterType.Trigger);
        c.AddState("Rest", Swing("rest", 0f, loop: true));
        var a = c.AddState("A", Swing("a", 90f));
        var b = c.AddState("B", Swing("b", -90f));
        c.AddAnyStateTransition(a).When(AnimatorConditionMode.If, "A").WithDuration(0.3f);
        c.AddAnyStateTransition(b).When(AnimatorConditionMode.If, "B").WithDuration(0.3f);
        var (_, arm, animator, _) = Rig(c);
        _host.Run(2);
        animator.SetTrigger("A");
        // Two thirds through the 0.3 s fade, clip A alone would stand near 18 degrees and the
        // blended arm near 12.
        _host.Run(20);
        var before = arm.LocalRotation;
        animator.SetTrigger("B");
        _host.Run(1);
        // The new fade must begin from the pose on display. Starting from clip A alone would jump
        // about 6 degrees and from the rest clip about 12, both beyond the limit of 3.
        Assert.True(MathEx.Angle(before, arm.LocalRotation) < 3f);
        _host.Run(60);
        Assert.Same(b, animator.CurrentState);
    }

    [Fact]
    public void CopiesOfATemplateAnimateIndependently()
    {
        var c = new AnimatorController("c");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        c.AddState("Idle", Swing("still", 0f, loop: true));
        var s = c.AddState("Swing", Swing("swing"));
        // With no fade the pose read below comes from the swing alone.
        c.AddAnyStateTransition(s).When(AnimatorConditionMode.If, "Go").WithDuration(0f);
        var template = SceneObject.CreateTemplate("t");
        template.CreateChild("Arm");
        template.AddComponent<Animator>().Controller = c;

        var one = SceneObject.Instantiate(template);
        var two = SceneObject.Instantiate(template);
        _host.Run(1);
        one.GetComponent<Animator>()!.SetTrigger("Go");
        _host.Run(50);
        Assert.Equal("Swing", one.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("Idle", two.GetComponent<Animator>()!.CurrentStateName);
        // After 50 frames the triggered copy is near 45 degrees, while the other has not moved:
        // the copies share a controller but not its playing state.
        Assert.True(ArmAngle(one.Transform.Find("Arm")!) > 30f);
        Assert.True(ArmAngle(two.Transform.Find("Arm")!) < 0.1f);
    }

    [Fact]
    public void AFigureBoundWithAGoneFiguresArraysPlaysExactlyLikeAFreshOneAndBindsWithoutAllocating()
    {
        var c = new AnimatorController("c");
        c.AddParameter("A", AnimatorParameterType.Trigger);
        c.AddParameter("B", AnimatorParameterType.Trigger);
        // A default other than zero tells a properly reset parameter from one that was merely
        // cleared.
        c.AddParameter("Blend", AnimatorParameterType.Float).DefaultFloat = 0.25f;
        c.AddState("Rest", Swing("rest", 0f, loop: true));
        c.AddState("A", Swing("a", 90f));
        c.AddState("B", Swing("b", -90f));
        c.AddAnyStateTransition(c.FindState("A")!).When(AnimatorConditionMode.If, "A").WithDuration(0.3f);
        c.AddAnyStateTransition(c.FindState("B")!).When(AnimatorConditionMode.If, "B").WithDuration(0.3f);

        // A figure with another rest pose plays, is interrupted mid-fade (a frozen pose), changes a parameter, and goes.
        var gone = Rig(c);
        // The unusual rest pose leaves values in the arrays that would be visible if the next
        // figure took them over without a reset.
        gone.Arm.LocalPosition = new Vector3(0, 5, 0);
        gone.Arm.LocalScale = new Vector3(2f);
        _host.Run(2);
        gone.Animator.SetTrigger("A");
        _host.Run(20);
        gone.Animator.SetTrigger("B");
        gone.Animator.SetFloat("Blend", 9f);
        _host.Run(3);
        SceneObject.Destroy(gone.Root);
        // The destruction is carried through during this frame, which hands the arrays back before
        // the next figure binds.
        _host.Run(1);

        // The order matters: this figure must bind before the fresh one, or the fresh one would
        // take the arrays left behind. Reading BoundBones is what forces the binding.
        var reused = Rig(c);
        Assert.Single(reused.Animator.BoundBones); // binds now, taking the arrays the gone figure left
        var fresh = Rig(c);
        Assert.Single(fresh.Animator.BoundBones);
        foreach (var f in new[] { reused, fresh })
        {
            Assert.Equal(0.25f, f.Animator.GetFloat("Blend"));
            Assert.False(f.Animator.IsTriggerSet(Animator.StringToHash("B")));
        }

        // Compares after every frame and without tolerance, so a leftover that shows for one frame
        // only is still caught. Both figures must be given the same triggers between calls.
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _host.Run(1);
                Assert.Equal(fresh.Animator.CurrentStateName, reused.Animator.CurrentStateName);
                Assert.Equal(fresh.Arm.LocalPosition, reused.Arm.LocalPosition);
                Assert.Equal(fresh.Arm.LocalRotation, reused.Arm.LocalRotation);
                Assert.Equal(fresh.Arm.LocalScale, reused.Arm.LocalScale);
            }
        }

        Step(2);
        reused.Animator.SetTrigger("A");
        fresh.Animator.SetTrigger("A");
        // Ten frames are a third of the fade to A, so the trigger for B interrupts it and sends
        // both figures through the frozen pose as well.
        Step(10);
        reused.Animator.SetTrigger("B");
        fresh.Animator.SetTrigger("B");
        Step(40);
        Assert.Equal("B", reused.Animator.CurrentStateName);
        // The clips have no scale keys, so a 2 here could only come from the destroyed figure.
        Assert.Equal(Vector3.One, reused.Arm.LocalScale);

        // Once figures of this controller have come and gone, binding the next allocates nothing.
        SceneObject.Destroy(reused.Root);
        _host.Run(1);
        var next = Rig(c);
        // Rig itself allocates, so the count is taken after it and only the binding lies between
        // the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ = next.Animator.BoundBones;
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Receives clip events by method name. Step is private and is reached all the same, and the
    /// parameter of Hit is filled from the event's FloatParameter.
    /// </summary>
    private sealed class EventCatcher : Behaviour
    {
        public int Steps;
        public int Attacks;
        public readonly List<float> Hits = new();

        private void Step() => Steps++;

        public void Attack() => Attacks++;

        public void Hit(float strength) => Hits.Add(strength);
    }

    private sealed class HalfClock : Behaviour, ILocalTimeScale
    {
        public float LocalTimeScale => 0.5f;
    }
}
