/*
 * Covers single tweens: the kinds of target, time sources, loops, options, killing, pooling and
 * bad input. Most tests start tweens, advance the fixture's engine in 0.1 s frames and compare the
 * animated value with what linear motion gives at that time. Tests about failures also read the
 * captured log, since a refused or broken tween reports there and hands back an inactive handle
 * instead of throwing. Handles may outlive their tween, and the pooling tests check that an old
 * handle cannot reach a new tween.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Xunit;

namespace Kirvane.Engine.Tests.Tweens;

public sealed class TweenTests : TweenFixture
{
    /// <summary>
    /// Each name selects a case in StartKind, except "color", which takes the default branch. A new
    /// name without its own case would silently test the color tween again.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "localMove", "rotate", "localRotate", "scale", "matColor", "matFloat", "matAlpha", "float", "vector3", "color" };

    /// <summary>Starts a 1 s linear tween of the given kind; returns a reader of "how far along" 0..1.</summary>
    private static Func<float> StartKind(string kind, SceneObject o, Material m, float[] box, Vector3[] vbox, Color[] cbox)
    {
        var tr = o.Transform;
        // Each case starts the tween and returns a reader that maps the value back to 0..1. The
        // one-element arrays are storage shared by getter, setter and reader.
        switch (kind)
        {
            case "move": tr.MoveTo(new Vector3(10, 0, 0), 1f, Ease.Linear); return () => tr.Position.X / 10f;
            case "localMove": tr.LocalMoveTo(new Vector3(0, 10, 0), 1f, Ease.Linear); return () => tr.LocalPosition.Y / 10f;
            case "rotate": tr.RotateTo(new Vector3(0, 90, 0), 1f, Ease.Linear); return () => MathEx.ToEuler(tr.Rotation).Y / 90f;
            // Beyond360 keeps the full 270 degree turn; the short way would be 90 degrees in the
            // other direction. At 0.4 the angle is 108.
            case "localRotate": tr.LocalRotateTo(new Vector3(0, 270, 0), 1f, Ease.Linear, RotateMode.Beyond360); return () => AngleAbout(tr.LocalRotation) / 270f;
            // The scale starts at 1, so the reader subtracts it: 1.8 gives 0.8 / 2 = 0.4.
            case "scale": tr.ScaleTo(3f, 1f, Ease.Linear); return () => (tr.LocalScale.X - 1f) / 2f;
            case "matColor": m.TweenColor(Color.White, 1f, Ease.Linear); return () => m.Color.G;
            case "matFloat": m.TweenFloat("_Glow", 4f, 1f, Ease.Linear); return () => m.GetFloat("_Glow") / 4f;
            // Alpha falls from 1 to 0, so progress is what has been lost.
            case "matAlpha": m.TweenAlpha(Material.ColorProperty, 0f, 1f, Ease.Linear); return () => 1f - m.Color.A;
            case "float": Tweening.To(() => box[0], v => box[0] = v, 5f, 1f, Ease.Linear); return () => box[0] / 5f;
            case "vector3": Tweening.To(() => vbox[0], v => vbox[0] = v, new Vector3(0, 0, 8), 1f, Ease.Linear); return () => vbox[0].Z / 8f;
            default: Tweening.To(() => cbox[0], v => cbox[0] = v, new Color(0, 0, 1, 1), 1f, Ease.Linear); return () => cbox[0].B;
        }
    }

    private static float AngleAbout(Quaternion q)
    {
        // Angle turned about +y, 0..360, to read a three-quarter turn back.
        var f = Vector3.Transform(MathEx.Forward, q);
        // Atan2 answers in -180..180, so a 270 degree turn comes out as -90 and gets 360 added.
        var a = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return a < 0 ? a + 360f : a;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindRunsFromItsStartToItsEnd(string kind)
    {
        var o = new SceneObject("t");
        var m = new Material(ShaderKind.Lit);
        // The color and alpha readers rely on this start: green at 0 and alpha at 1.
        m.Color = new Color(0, 0, 0, 1);
        var progress = StartKind(kind, o, m, new float[1], new Vector3[1], new[] { new Color(0, 0, 0, 1) });
        Tick(4);
        Assert.Equal(0.4f, progress(), 2);
        // Eleven ticks in all are 1.1 s, so the 1 s tween has ended and left the active count.
        Tick(7);
        Assert.Equal(1f, progress(), 3);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        var a = new SceneObject("scaled");
        var b = new SceneObject("unscaled");
        Time.TimeScale = 0.1f;
        a.Transform.LocalMoveTo(new Vector3(1, 0, 0), 1f, Ease.Linear);
        b.Transform.LocalMoveTo(new Vector3(1, 0, 0), 1f, Ease.Linear).SetUnscaled();
        var delayed = false;
        Tweening.DelayedCall(0.5f, () => delayed = true, unscaled: true);
        // Half a real second is only 0.05 s of scaled time, which is how far the scaled tween
        // gets.
        Tick(5);
        Assert.True(delayed);
        Assert.Equal(0.5f, b.Transform.LocalPosition.X, 3);
        Assert.Equal(0.05f, a.Transform.LocalPosition.X, 3);
        Tick(5);
        Assert.Equal(1f, b.Transform.LocalPosition.X, 3);
        Assert.Equal(0.1f, a.Transform.LocalPosition.X, 3);

        // A clock slows the tween on top of the chosen time.
        var clock = Kirvane.Engine.TimeControl.Clocks.Get("game");
        clock.TimeScale = 0.5f;
        var c = new SceneObject("clocked");
        // The tween ignores the engine scale of 0.1 but not the clock: 0.5 s * 0.5 = 0.25.
        c.Transform.LocalMoveTo(new Vector3(1, 0, 0), 1f, Ease.Linear).SetUnscaled().SetClock(clock);
        Tick(5);
        Assert.Equal(0.25f, c.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]
    [InlineData(LoopType.Incremental, 3, 3f, 3)]
    public void LoopsEndWhereTheirTypeSays(LoopType type, int loops, float endX, int steps)
    {
        var o = new SceneObject("l");
        var stepCount = 0;
        var h = o.Transform.LocalMoveTo(new Vector3(1, 0, 0), 0.5f, Ease.Linear).SetLoops(loops, type).OnStepComplete(() => stepCount++);
        // The second loop is 0.1 s of 0.5 s in, so 20% done: Restart is at 0.2, Yoyo at 1 - 0.2,
        // and Incremental adds to the first loop's end, 1 + 0.2.
        Tick(6); // 0.6 s: inside the second loop
        var second = o.Transform.LocalPosition.X;
        Assert.Equal(type switch { LoopType.Yoyo => 0.8f, LoopType.Incremental => 1.2f, _ => 0.2f }, second, 3);
        // At 2.6 s all cases are over. OnStepComplete also fires for the last loop, so the count
        // equals the number of loops.
        Tick(20);
        Assert.False(h.IsActive);
        Assert.Equal(endX, o.Transform.LocalPosition.X, 3);
        Assert.Equal(steps, stepCount);
    }

    [Fact]
    public void EndlessLoopsRunUntilKilledAndCompleteStopsAtALoopEnd()
    {
        var o = new SceneObject("spinner");
        var completed = false;
        // A loop count of -1 means endless. After 2.5 s two loops are complete, and Complete must
        // still end the tween and call OnComplete although no last loop exists.
        var h = o.Transform.LocalRotateBy(new Vector3(0, 360, 0), 1f, Ease.Linear).SetLoops(-1).OnComplete(() => completed = true);
        Tick(25);
        Assert.True(h.IsPlaying);
        Assert.Equal(2, h.CompletedLoops);
        h.Complete();
        Assert.True(completed);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void DelayRelativeAndSpeedBased()
    {
        var o = new SceneObject("x");
        o.Transform.LocalPosition = new Vector3(2, 0, 0);
        var started = false;
        // With SetSpeedBased the 5 is units per second, and with SetRelative the 10 is an offset,
        // so the real duration is 10 / 5 = 2 s and the end is 4 + 10 = 14.
        var h = o.Transform.LocalMoveTo(new Vector3(10, 0, 0), 5f, Ease.Linear).SetRelative().SetSpeedBased().SetDelay(0.5f).OnStart(() => started = true);
        o.Transform.LocalPosition = new Vector3(4, 0, 0); // the start is read when the delay ends
        Tick(4);
        Assert.False(started);
        Assert.Equal(4f, o.Transform.LocalPosition.X);
        Tick(11); // 1 s after the delay: 5 units at 5 per second
        Assert.True(started);
        Assert.Equal(2f, h.Duration, 4);
        Assert.Equal(9f, o.Transform.LocalPosition.X, 3);
        Tick(12);
        Assert.Equal(14f, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void FromTweensPlayFromTheGivenValueToTheCurrentOne()
    {
        var o = new SceneObject("x");
        o.Transform.LocalScale = new Vector3(2);
        // From swaps the ends: the scale plays from 0 to the current 2 and is at 1 halfway.
        o.Transform.ScaleTo(0f, 1f, Ease.Linear).From();
        var value = 3f;
        Tweening.To(() => value, v => value = v, 1f, 1f, Ease.Linear).SetRelative().From(); // from 4 back to 3
        Tick(5);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        Assert.Equal(3.5f, value, 3);
        Tick(6);
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
        Assert.Equal(3f, value, 3);
    }

    [Fact]
    public void BlendableMovesAddUp()
    {
        var o = new SceneObject("x");
        // Both tweens write the same property. Each adds only its own share, so the second, which
        // ends at 0.5 s, neither overwrites the first nor is undone by it.
        o.Transform.LocalMoveBy(new Vector3(1, 0, 0), 1f, Ease.Linear);
        o.Transform.LocalMoveBy(new Vector3(0, 2, 0), 0.5f, Ease.Linear);
        Tick(12);
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.LocalPosition);
    }

    public static TheoryData<string> Oscillations => new() { "punchPosition", "punchScale", "punchRotation", "shakePosition", "shakeRotation", "shakeScale" };

    [Theory]
    [MemberData(nameof(Oscillations))]
    public void PunchesAndShakesMoveAndComeBackToTheStart(string kind)
    {
        var o = new SceneObject("p");
        var tr = o.Transform;
        // None of these starts is a default, so a tween that resets to zero or one instead of
        // restoring the start is caught.
        tr.LocalPosition = new Vector3(1, 2, 3);
        tr.LocalScale = new Vector3(2);
        tr.LocalRotation = MathEx.FromEuler(0, 30, 0);
        var s = new Vector3(0.5f, 0.5f, 0.5f);
        var r = new Vector3(20, 20, 20);
        // The switch is used for its effect of starting one tween; the discard is there because a
        // switch expression must yield a value.
        _ = kind switch
        {
            "punchPosition" => tr.PunchPosition(s, 1f),
            "punchScale" => tr.PunchScale(s, 1f, 4, 0.5f),
            "punchRotation" => tr.PunchRotation(r, 1f),
            "shakePosition" => tr.ShakePosition(1f, s),
            "shakeRotation" => tr.ShakeRotation(1f, r),
            _ => tr.ShakeScale(1f, s),
        };
        var moved = 0f;
        // Forty frames of 0.037 s make 1.48 s, well past the 1 s duration. The step does not
        // divide 1 s evenly, so the end falls inside a frame.
        for (var i = 0; i < 40; i++)
        {
            Loop.Tick(0.037f);
            // Adds up the offset of all three properties so one threshold serves every kind; the
            // angle is divided by 100 to bring it near the size of the others.
            moved = MathF.Max(moved, Vector3.Distance(tr.LocalPosition, new Vector3(1, 2, 3)) + Vector3.Distance(tr.LocalScale, new Vector3(2)) + MathEx.Angle(tr.LocalRotation, MathEx.FromEuler(0, 30, 0)) / 100f);
        }

        Assert.True(moved > 0.05f, $"{kind} never moved");
        // Position and scale must return exactly; rotation is allowed a small error.
        Assert.Equal(new Vector3(1, 2, 3), tr.LocalPosition);
        Assert.Equal(new Vector3(2), tr.LocalScale);
        Assert.True(MathEx.Angle(tr.LocalRotation, MathEx.FromEuler(0, 30, 0)) < 0.01f);
    }

    [Fact]
    public void TweenOnADestroyedTargetWarnsOnceAndNeverCompletes()
    {
        var o = new SceneObject("door");
        var completed = false;
        var killed = 0;
        var h = o.Transform.LocalMoveTo(Vector3.One, 1f).OnComplete(() => completed = true).OnKill(() => killed++);
        // This setter never touches the object; only SetLink ties the tween to it. It shows that a
        // lost child is dropped while its sequence goes on to its own end.
        var seq = Tweening.Sequence().Append(Tweening.To(() => 0f, _ => { }, 1f, 1f).SetLink(o)).AppendCallback(() => { });
        Tick(2);
        SceneObject.Destroy(o);
        Tick(15);
        Assert.False(h.IsActive);
        Assert.False(completed);
        Assert.Equal(1, killed);
        Assert.Equal(2, Logs.Warnings.Count(w => w.Contains("target was destroyed"))); // the tween, and the child in the sequence
        Assert.False(seq.IsActive); // the sequence itself went on and finished

        Assert.False(o.Transform.LocalMoveTo(Vector3.Zero, 1f).IsActive); // a tween on a missing transform is refused
        Assert.Contains(Logs.Warnings, w => w.Contains("missing"));
    }

    [Fact]
    public void KillByTargetAndStaleHandles()
    {
        var o = new SceneObject("x");
        var m = new Material(ShaderKind.Lit);
        var move = o.Transform.LocalMoveTo(Vector3.One, 1f);
        o.Transform.ScaleTo(2f, 1f);
        m.TweenColor(Color.Red, 1f);
        Tweening.To(() => 0f, _ => { }, 1f, 1f).SetTarget("hud");
        // Kill by target returns how many tweens it ended. A transform, a material and a plain
        // string all serve as targets, and each call must leave the others' tweens alone.
        Assert.Equal(2, o.Transform.KillTweens());
        Assert.Equal(1, Tweening.Kill(m));
        Assert.Equal(1, Tweening.Kill("hud"));
        Tick();
        Assert.Equal(0, Tweening.ActiveCount);

        var reused = o.Transform.LocalMoveTo(new Vector3(5, 0, 0), 1f); // may take the pooled object of 'move'
        move.Kill(); // a stale handle must not touch the new tween
        move.SetDelay(10f);
        Assert.True(reused.IsActive);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void PooledObjectsAreNeverSharedAfterChurn()
    {
        // Sequences killed in the frame they were built, kills from callbacks, tweens made inside callbacks:
        // none of it may leave a recycled object on the update list or hand one object to two tweens.
        var rng = new RandomSource(7);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            objects.Add(new SceneObject("o" + i));
        }

        var handles = new List<TweenHandle>();
        for (var frame = 0; frame < 400; frame++)
        {
            for (var k = 0; k < 6; k++)
            {
                // Declared inside the loop, so each callback below captures its own transform.
                var tr = objects[rng.Range(0, objects.Count)].Transform;
                switch (rng.Range(0, 6))
                {
                    case 0:
                        // Half of the sequences die before their first update, and half of those
                        // by completing. Their handles are kept as well, so later random kills
                        // also hit handles that are already stale.
                        var seq = Tweening.Sequence().Append(tr.LocalMoveTo(Vector3.One, 0.2f)).Join(tr.ScaleTo(2f, 0.1f));
                        if (rng.Value < 0.5f)
                        {
                            seq.Kill(rng.Value < 0.5f);
                        }

                        handles.Add(seq);
                        break;
                    case 1:
                        // The punch starts from a completion callback, while the engine is
                        // updating tweens.
                        handles.Add(tr.LocalRotateTo(new Vector3(0, 90, 0), 0.3f).OnComplete(() => tr.PunchScale(Vector3.One, 0.2f)));
                        break;
                    case 2:
                        // Builds and kills a sequence inside a callback, so objects are taken and
                        // given up during an update.
                        handles.Add(Tweening.DelayedCall(0.1f, () => Tweening.Sequence().Append(tr.ScaleTo(1f, 0.1f)).Kill()));
                        break;
                    case 3:
                        if (handles.Count > 0)
                        {
                            // Entries are never removed from the list, so over time many of these
                            // kills use handles whose tween has long ended.
                            handles[rng.Range(0, handles.Count)].Kill(rng.Value < 0.5f);
                        }

                        break;
                    case 4:
                        tr.KillTweens();
                        break;
                    default:
                        handles.Add(tr.ShakePosition(0.2f, 0.1f));
                        break;
                }
            }

            Loop.Tick(0.05f);
        }

        Tweening.KillAll();
        Tick();
        Assert.Equal(0, Tweening.ActiveCount);
        Assert.Empty(Logs.Errors);

        // Two hundred tweens draw on whatever the churn left in the pools. None is ticked, so each
        // should stay active until its own kill.
        var fresh = new List<TweenHandle>();
        for (var i = 0; i < 200; i++)
        {
            fresh.Add(objects[i % objects.Count].Transform.LocalMoveTo(Vector3.Zero, 1f));
        }

        for (var i = 0; i < fresh.Count; i++)
        {
            // Kills one tween at a time and checks all later ones: if two handles shared an
            // object, killing the first would make the second inactive.
            fresh[i].Kill();
            for (var j = i + 1; j < fresh.Count; j++)
            {
                Assert.True(fresh[j].IsActive, $"tween {j} shares its pooled object with tween {i}");
            }
        }
    }

    [Fact]
    public void BadInputGetsOneWarningAndASoundFallback()
    {
        var o = new SceneObject("x");
        // The NaN duration, the zero loop count and the negative delay each log one warning, and
        // the tween still runs with usable values.
        var h = o.Transform.LocalMoveTo(Vector3.One, float.NaN).SetLoops(0).SetDelay(-1f);
        Assert.Equal(3, Logs.Warnings.Count);
        Tick();
        Assert.Equal(Vector3.One, o.Transform.LocalPosition); // zero length: ends at once
        Assert.False(h.IsActive);

        Assert.False(o.Transform.LocalMoveTo(new Vector3(float.PositiveInfinity, 0, 0), 1f).IsActive);
        // An exception from a setter must not escape Tick; it ends that tween and is logged as an
        // error.
        var thrown = Tweening.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Tick();
        Assert.False(thrown.IsActive);
        Assert.Single(Logs.Errors, e => e.Contains("setter broke"));
    }

    [Fact]
    public void CapacityPrefillsPoolsAndWarnsOnceWhenExceeded()
    {
        Tweening.SetCapacity(4, 1);
        var o = new SceneObject("x");
        // No tick runs in between, so all eight tweens are alive at once against a capacity of 4,
        // and still only one warning appears.
        for (var i = 0; i < 8; i++)
        {
            Tweening.To(() => 0f, _ => { }, 1f, 1f).SetLink(o);
        }

        Assert.Single(Logs.Warnings, w => w.Contains("pools grow"));
        // The second argument sizes the sequence pool, which is filled at once and not on demand.
        Tweening.SetCapacity(1000, 250);
        Assert.True(TweenPool<Sequence>.FreeCount >= 250);
    }

    [Fact]
    public void SceneLoadEndsTheOldScenesTweensQuietlyAndKeepsPersistentOnes()
    {
        SceneObject? door = null;
        Loop.Scenes.Register("Level", _ => door = new SceneObject("door"));
        Loop.Scenes.Register("Next", _ => { });
        // Runs the registered builder right away, so door is set when it is used below.
        Loop.Scenes.LoadSceneNow("Level");
        var hud = new SceneObject("hud");
        Loop.Scenes.DontDestroyOnLoad(hud);
        var doorTween = door!.Transform.LocalMoveTo(Vector3.One, 5f);
        var hudTween = hud.Transform.LocalMoveTo(Vector3.One, 5f);
        Tick();
        Loop.Scenes.LoadScene("Next");
        Tick(2);
        // A tween on a directly destroyed object logs a warning; one that ends because its scene
        // was unloaded must not. Only 0.3 s of the 5 s have passed, so neither tween could have
        // finished by itself.
        Assert.False(doorTween.IsActive);
        Assert.True(hudTween.IsActive);
        Assert.Empty(Logs.Warnings);
    }
}
