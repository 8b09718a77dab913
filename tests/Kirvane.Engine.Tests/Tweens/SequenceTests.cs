/*
 * Tests how sequences order, own, loop and end their children. Most of the ordering work goes
 * through Build, which makes one timeline with overlapping parts, and Track, which makes each
 * tween write its start and completion into the shared journal. Tests then tick the engine and
 * compare the journal with Expected. Each test case gets its own instance, so the journal starts
 * empty.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Xunit;

namespace Kirvane.Engine.Tests.Tweens;

public sealed class SequenceTests : TweenFixture
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// 0.5 s pre-interval, then: a (1 s move) with b (0.4 s scale) joined at its start, callback "c1" after a,
    /// d (0.5 s) appended, "c0.7" inserted at 0.7 s, e (0.2 s) inserted at 0.1 s, a 0.3 s interval, "end" callback.
    /// </summary>
    private SequenceHandle Build(SceneObject o)
    {
        // PrependInterval comes last in the chain and shifts everything placed before it by 0.5 s.
        // In final times a runs 0.5 to 1.5, b 0.5 to 0.9, e 0.6 to 0.8, "c0.7" fires at 1.2, d
        // runs 1.5 to 2.0, and "end" fires at 2.3, which is also the total duration.
        var tr = o.Transform;
        var seq = Tweening.Sequence();
        seq.Append(Track(tr.LocalMoveTo(new Vector3(1, 0, 0), 1f, Ease.Linear), "a"))
            .Join(Track(tr.ScaleTo(2f, 0.4f), "b"))
            .AppendCallback(() => _journal.Add("c1"))
            .Append(Track(tr.LocalMoveTo(new Vector3(2, 0, 0), 0.5f, Ease.Linear), "d"))
            .InsertCallback(0.7f, () => _journal.Add("c0.7"))
            .Insert(0.1f, Track(Tweening.To(() => 0f, _ => { }, 1f, 0.2f), "e"))
            .AppendInterval(0.3f)
            .AppendCallback(() => _journal.Add("end"))
            .PrependInterval(0.5f)
            .OnComplete(() => _journal.Add("seq.complete"));
        return seq;
    }

    /// <summary>
    /// Returns the handle so that the call can be wrapped around a tween right where it is
    /// appended.
    /// </summary>
    private TweenHandle Track(TweenHandle h, string name) =>
        h.OnStart(() => _journal.Add(name + ".start")).OnComplete(() => _journal.Add(name + ".complete"));

    /// <summary>
    /// The order follows the shifted times in Build. At equal times the order of adding decides: at
    /// 1.5 s a completes, then "c1" fires, then d starts.
    /// </summary>
    private static readonly string[] Expected =
    {
        "a.start", "b.start", "e.start", "e.complete", "b.complete", "c0.7", "a.complete", "c1", "d.start", "d.complete",
        "end", "seq.complete",
    };

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    [InlineData(0.25f * 20f)] // the whole sequence inside one (capped) frame
    public void CallbacksFireInTimeOrderWhateverTheFrameLength(float dt)
    {
        var o = new SceneObject("blade");
        var seq = Build(o);
        Assert.Equal(2.3f, seq.Duration, 4);
        // The limit of 200 frames only stops the loop if the sequence never ends; at 0.05 s a
        // frame, 2.3 s needs about 46.
        for (var i = 0; i < 200 && seq.IsActive; i++)
        {
            Loop.Tick(dt);
        }

        Assert.Equal(Expected, _journal);
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void InsertedTweensStartAtTheirExactTime()
    {
        var o = new SceneObject("x");
        var seq = Tweening.Sequence();
        // The insert leaves an empty lead-in of 0.3 s, and at 0.8 s the tween has used 0.5 s of
        // its 1 s, which puts x at 5.
        seq.Insert(0.3f, o.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f, Ease.Linear));
        Tick(3); // 0.3 s: not moved yet
        Assert.Equal(0f, o.Transform.LocalPosition.X, 4);
        Tick(5); // 0.8 s: half-way
        Assert.Equal(5f, o.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillVersusComplete(bool complete)
    {
        var o = new SceneObject("x");
        var seq = Build(o);
        // Appended at 2.3 s, so it is still waiting when the sequence is killed. It is not tracked
        // and therefore leaves no entry in the journal.
        var nested = o.Transform.LocalMoveTo(Vector3.One, 1f);
        seq.Append(nested);
        var killed = 0;
        seq.OnKill(() => killed++);
        Tick(6); // 0.6 s: a and b running, e done
        seq.Kill(complete);

        // OnKill fires once in both cases, also when the kill completes the sequence first.
        Assert.Equal(1, killed);
        Assert.False(seq.IsActive);
        Assert.False(nested.IsActive); // nested tweens die with their sequence
        if (complete)
        {
            Assert.Equal(Expected, _journal); // everything left fires in order, completion included
            Assert.Equal(Vector3.One, o.Transform.LocalPosition);
        }
        else
        {
            Assert.DoesNotContain("seq.complete", _journal);
            Assert.DoesNotContain("a.complete", _journal);
            // The move stays wherever a had taken it; three more seconds must not change that.
            var x = o.Transform.LocalPosition.X;
            Tick(30);
            Assert.Equal(x, o.Transform.LocalPosition.X); // nothing moves any more
            Assert.DoesNotContain("seq.complete", _journal);
        }
    }

    [Fact]
    public void NestedTweensBelongToTheSequence()
    {
        var o = new SceneObject("x");
        var child = o.Transform.LocalMoveTo(Vector3.One, 1f);
        var seq = Tweening.Sequence().Append(child);
        Assert.True(child.IsInSequence);
        child.Kill(); // ignored with a warning: the sequence controls it
        Assert.True(child.IsActive);
        Assert.Contains(Logs.Warnings, w => w.Contains("inside a sequence"));

        Tweening.Sequence().Append(child); // already owned elsewhere
        Assert.Contains(Logs.Warnings, w => w.Contains("already belongs"));

        // One tick starts seq, which locks its timeline. It also finishes the empty sequence made
        // above, so that one no longer counts as active below.
        Tick();
        seq.Append(o.Transform.ScaleTo(3f, 1f)); // too late: the sequence has started
        Assert.Contains(Logs.Warnings, w => w.Contains("cannot change once it has started"));
        Assert.Equal(1f, seq.Duration);
        Assert.Equal(1, Tweening.ActiveCount - 1); // the rejected scale tween runs alone; the child is not counted
    }

    /// <summary>
    /// With no duration there is nothing to wait for, yet completion comes on the tick and not at
    /// creation, which leaves time to attach OnComplete.
    /// </summary>
    [Fact]
    public void EmptySequenceCompletesOnItsFirstUpdate()
    {
        var done = false;
        Tweening.Sequence().OnComplete(() => done = true);
        Tick();
        Assert.True(done);
    }

    [Fact]
    public void RestartLoopsReplayCallbacksAndYoyoSwingsBack()
    {
        var o = new SceneObject("x");
        var calls = 0;
        var restart = Tweening.Sequence()
            .AppendCallback(() => calls++)
            .Append(o.Transform.LocalMoveTo(new Vector3(1, 0, 0), 0.5f, Ease.Linear))
            .SetLoops(3);
        // Three loops of 0.5 s end at 1.5 s, so 1.6 s is past the end. The callback at time 0 must
        // fire again at the start of each loop.
        Tick(16);
        Assert.False(restart.IsActive);
        Assert.Equal(3, calls);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);

        var p = new SceneObject("y");
        var yoyo = Tweening.Sequence().Append(p.Transform.LocalMoveTo(new Vector3(1, 0, 0), 0.5f, Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // The way out takes 0.5 s, so 0.2 s of the way back is done: 1 - 0.2 / 0.5 = 0.6.
        Tick(7); // 0.7 s: on the way back
        Assert.Equal(0.6f, p.Transform.LocalPosition.X, 3);
        Tick(5);
        Assert.False(yoyo.IsActive);
        Assert.Equal(0f, p.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ACallbackMayKillItsOwnSequence()
    {
        var after = false;
        // Declared before it is built because the lambda captures the variable; the callback runs
        // only on a tick, when the handle has been assigned. Both callbacks sit at time 0, so the
        // kill must also stop what is due in the same update.
        SequenceHandle seq = default;
        seq = Tweening.Sequence()
            .AppendCallback(() => seq.Kill())
            .AppendCallback(() => after = true)
            .OnComplete(() => after = true);
        Tick(3);
        Assert.False(after);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NestedSequenceWithAParallelDelayedCall(bool killEarly)
    {
        // A strike: an inner timeline plus a call that fires part-way, both started together by an outer sequence.
        var o = new SceneObject("katana");
        var inner = Tweening.Sequence()
            .Append(o.Transform.LocalMoveTo(new Vector3(0, 0, 1), 0.4f, Ease.Linear))
            .AppendCallback(() => _journal.Add("inner.end"))
            .Append(o.Transform.LocalMoveTo(Vector3.Zero, 0.4f, Ease.Linear));
        var call = Tweening.DelayedCall(0.3f, () => _journal.Add("pointReached"));
        var outer = Tweening.Sequence().Insert(0f, call).Insert(0f, inner).OnComplete(() => _journal.Add("outer.end"));
        // The longer child sets the length: inner takes 0.4 + 0.4 s, while the call ends at 0.3 s.
        Assert.Equal(0.8f, outer.Duration, 4);

        // At 0.2 s neither the call at 0.3 s nor the inner callback at 0.4 s is due, so an early
        // kill must leave the journal empty.
        Tick(2);
        if (killEarly)
        {
            outer.Kill(); // the pending call dies with it
            Tick(10);
            Assert.Empty(_journal);
            Assert.False(call.IsActive);
            return;
        }

        Tick(8);
        Assert.Equal(new[] { "pointReached", "inner.end", "outer.end" }, _journal);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
    }
}
