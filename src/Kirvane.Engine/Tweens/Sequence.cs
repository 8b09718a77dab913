/*
 * Plays child tweens along one timeline. Place and Shift lay the children out; Apply turns
 * progress into a timeline position, finishes the previous leg when the loop changes, and calls
 * MoveTo. Going forward, MoveTo steps from one child boundary to the next through AdvanceChildren,
 * firing callbacks; going back, it jumps straight to the target without them. A callback may kill
 * the sequence during a move, so IsKilled is checked again after the steps that fire them.
 */
namespace Kirvane.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. The sequence owns its children: they are taken off the update list, move
/// only with the sequence, and die and return to their pools with it. Moving forward, the sequence stops at every
/// start and end of a child it passes, so callbacks fire in time order even in one long frame; children that
/// share a moment run in the order they were added.
/// </summary>
internal sealed class Sequence : Tween
{
    internal readonly List<Tween> Children = new();
    internal float LastPlacedStart;
    /// <summary>
    /// Timeline position, in seconds, up to which the children have already been moved.
    /// </summary>
    private float _inner;
    private int _lastLoop;

    public Sequence()
    {
        Ease = Ease.Linear;
    }

    internal void Place(Tween child, float at)
    {
        // Must come first, because FullDuration below depends on a speed-based child's resolved
        // duration.
        child.ResolveSpeedBased();
        child.Parent = this;
        child.StartInParent = at;
        Children.Add(child);
        LastPlacedStart = at;
        var end = at + child.FullDuration;
        // The length only grows: with Duration 2, a child of length 1 placed at 1.5 makes it 2.5,
        // while one placed at 0.5 leaves it alone.
        if (end > Duration)
        {
            Duration = end;
        }
    }

    /// <summary>
    /// Moves the whole layout later and leaves a gap of the same length at the front, so relative
    /// spacing is kept.
    /// </summary>
    internal void Shift(float interval)
    {
        foreach (var c in Children)
        {
            c.StartInParent += interval;
        }

        LastPlacedStart += interval;
        Duration += interval;
    }

    protected override void OnStartup()
    {
        _inner = 0f;
        _lastLoop = 0;
        // Measures again, so a child that became longer after it was placed still fits.
        foreach (var c in Children)
        {
            var end = c.StartInParent + c.FullDuration;
            if (end > Duration)
            {
                Duration = end;
            }
        }
    }

    protected override void Apply(float progress, int loop)
    {
        var target = progress * Duration;
        // Replaces the argument, so loop changes are judged by CurrentLoop alone.
        loop = CurrentLoop;
        if (loop != _lastLoop)
        {
            if (LoopType == LoopType.Yoyo)
            {
                // Finish the leg that just ended, whichever way it ran.
                MoveTo((_lastLoop & 1) == 0 ? Duration : 0f);
            }
            else
            {
                // Plays what is left of the old loop, so callbacks near its end still fire before
                // the rewind.
                MoveTo(Duration);
                if (IsKilled)
                {
                    return;
                }

                // Goes backwards so that, where children drive the same value, the one added first
                // is rewound last and its start value stands.
                for (var i = Children.Count - 1; i >= 0; i--)
                {
                    RewindChild(Children[i]);
                }

                _inner = 0f;
            }

            _lastLoop = loop;
            if (IsKilled)
            {
                return;
            }
        }

        MoveTo(target);
    }

    private void MoveTo(float target)
    {
        // A child that starts after the target is rewound fully; the others move to their local
        // time.
        if (target < _inner)
        {
            for (var i = Children.Count - 1; i >= 0; i--)
            {
                var c = Children[i];
                var local = target - c.StartInParent;
                if (local < 0f)
                {
                    RewindChild(c);
                }
                else if (!c.IsKilled)
                {
                    c.Goto(local, fireCallbacks: false);
                }
            }

            _inner = target;
            return;
        }

        var cur = _inner;
        while (true)
        {
            var next = float.PositiveInfinity;
            foreach (var c in Children)
            {
                var s = c.StartInParent;
                // Both comparisons are strict: a boundary at cur has been handled, and one at
                // target is left to the final call. With children at 0 to 1 and 1 to 3, moving
                // from 0.5 to 2 stops at 1, then 2.
                if (s > cur && s < target && s < next)
                {
                    next = s;
                }

                var e = s + c.FullDuration;
                if (e > cur && e < target && e < next)
                {
                    next = e;
                }
            }

            if (float.IsPositiveInfinity(next))
            {
                break;
            }

            AdvanceChildren(next);
            cur = next;
            if (IsKilled)
            {
                return;
            }
        }

        // Also reaches a callback placed at 0 on the first move: it is no boundary after cur, but
        // its local time of 0 is accepted.
        AdvanceChildren(target);
        _inner = target;
    }

    private void AdvanceChildren(float time)
    {
        for (var i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            if (c.IsKilled)
            {
                continue;
            }

            var local = time - c.StartInParent;
            // Skipping finished children stops them from completing twice or overwriting what
            // later children have set.
            if (local < 0f || (c.IsComplete && local >= c.FullDuration))
            {
                continue;
            }

            if (c.KillIfTargetDestroyed())
            {
                continue;
            }

            c.Goto(local, fireCallbacks: true);
            if (IsKilled)
            {
                return;
            }
        }
    }

    private static void RewindChild(Tween c)
    {
        // A child that has not started and stands at 0 has nothing to undo.
        if (c.IsKilled || (!c.Started && c.Position <= 0f))
        {
            return;
        }

        c.Goto(0f, fireCallbacks: false);
        if (c is Sequence s)
        {
            for (var i = s.Children.Count - 1; i >= 0; i--)
            {
                RewindChild(s.Children[i]);
            }

            // The nested sequence must walk its next pass from the beginning and not mistake it
            // for a loop change.
            s._inner = 0f;
            s._lastLoop = 0;
        }

        // Zero-length children (callbacks) must be able to fire again on the next pass.
        c.IsComplete = false;
        c.CompletedLoops = 0;
        c.Position = 0f;
    }

    protected override void KillChildren()
    {
        for (var i = 0; i < Children.Count; i++)
        {
            Children[i].KillNow();
        }
    }

    protected override void ResetValues()
    {
        Children.Clear();
        LastPlacedStart = 0f;
        _inner = 0f;
        _lastLoop = 0;
        Ease = Ease.Linear;
    }

    internal override void ReturnToPool()
    {
        // Children go back before the list is cleared, since it is what leads to them; a nested
        // sequence returns its own children the same way.
        for (var i = 0; i < Children.Count; i++)
        {
            Children[i].ReturnToPool();
        }

        Children.Clear();
        TweenPool<Sequence>.Return(this);
    }
}
