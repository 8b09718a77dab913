/*
 * Drives iterator-based coroutines from the frame loop, keeping each one's wait state on its
 * Coroutine object. Start runs a routine at once up to its first unmet wait and lists it only if
 * it is unfinished. In an unpaused frame EngineLoop.Tick calls Step twice; Step asks IsReady
 * whether the wait is over in that phase and, if so, Advance runs the routine to its next wait.
 * IsDone is the shared end mark: finishing, failing and stopping set it, and Step sweeps marked
 * entries out after its pass.
 */
using System.Collections;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Core;

/// <summary>Steps every running coroutine once per frame (and the end-of-frame waiters at the end of it).</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Holds coroutines started while Step walks _running, so that pass does not meet them; Step
    /// merges them afterwards.
    /// </summary>
    private readonly List<Coroutine> _added = new();
    private bool _stepping;

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // The first part of the routine runs inside this call, so one that never has to wait is
        // done on return and is not listed.
        Advance(c, endOfFrame: false);
        if (!c.IsDone)
        {
            (_stepping ? _added : _running).Add(c);
        }

        return c;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
        {
            if (c.Owner == owner)
            {
                // Only marked, not removed: a coroutine that Step is advancing may call this, and
                // removal would shift the indexes of its loop.
                c.IsDone = true;
            }
        }

        foreach (var c in _added)
        {
            if (c.Owner == owner)
            {
                c.IsDone = true;
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var c in _running)
        {
            if (c.Owner.GameObject == obj)
            {
                c.IsDone = true;
            }
        }

        foreach (var c in _added)
        {
            if (c.Owner.GameObject == obj)
            {
                c.IsDone = true;
            }
        }
    }

    internal void StopAll()
    {
        foreach (var c in _running)
        {
            c.IsDone = true;
        }

        _running.Clear();
        _added.Clear();
    }

    /// <summary>Steps the coroutines whose wait is over (frame phase or end-of-frame phase).</summary>
    internal void Step(bool endOfFrame)
    {
        _stepping = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var c = _running[i];
                if (c.IsDone)
                {
                    continue;
                }

                // Found inactive here, a coroutine ends for good and does not resume on
                // reactivation; disabling only the behaviour does not trip this check.
                if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy)
                {
                    c.IsDone = true;
                    continue;
                }

                if (IsReady(c, endOfFrame))
                {
                    Advance(c, endOfFrame);
                }
            }
        }
        finally
        {
            _stepping = false;
        }

        _running.RemoveAll(static c => c.IsDone);
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    private static bool IsReady(Coroutine c, bool endOfFrame)
    {
        switch (c.Waiting)
        {
            case null:
                return !endOfFrame;
            case WaitForEndOfFrame:
                return endOfFrame;
            case WaitForSeconds:
            case WaitForSecondsRealtime:
                if (endOfFrame)
                {
                    return false;
                }

                return (c.WaitRealtime ? Time.UnscaledTime : Time.TimeSinceStart) >= c.WaitUntilTime;
            case WaitUntil wu:
                return !endOfFrame && Safe(wu.Predicate, c);
            case WaitWhile ww:
                // If the predicate throws, Safe returns false and this reports ready; Advance then
                // sees IsDone and runs nothing.
                return !endOfFrame && !Safe(ww.Predicate, c);
            case Coroutine other:
                // IsDone also covers a stopped or failed coroutine, so the waiter resumes however
                // the other ended.
                return !endOfFrame && other.IsDone;
            case Task t:
                return !endOfFrame && t.IsCompleted;
            default:
                return !endOfFrame;
        }
    }

    private static bool Safe(Func<bool> predicate, Coroutine c)
    {
        try
        {
            return predicate();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"coroutine wait condition of {c.Owner.GetType().Name} on '{c.Owner.Name}'");
            c.IsDone = true;
            return false;
        }
    }

    private static void Advance(Coroutine c, bool endOfFrame)
    {
        c.Waiting = null;
        // When a nested routine ends, its parent goes on within this same call, so nesting alone
        // costs no extra frame.
        while (!c.IsDone && c.Top is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"coroutine of {c.Owner.GetType().Name} on '{c.Owner.Name}'");
                // A throw in a nested routine ends the whole coroutine; the outer routines get no
                // chance to catch it.
                c.IsDone = true;
                return;
            }

            if (!moved)
            {
                c.Pop();
                continue;
            }

            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    c.Waiting = ws;
                    c.WaitRealtime = false;
                    // With TimeSinceStart at 10 and Seconds at 0.5, the wait ends in the first
                    // frame-phase step at 10.5 or later; being scaled time, it stretches in slow
                    // motion.
                    c.WaitUntilTime = Time.TimeSinceStart + ws.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    c.Waiting = wr;
                    c.WaitRealtime = true;
                    c.WaitUntilTime = Time.UnscaledTime + wr.Seconds;
                    return;
                case WaitUntil wu when Safe(wu.Predicate, c):
                    continue;
                case WaitWhile ww when !Safe(ww.Predicate, c):
                    continue;
                case Coroutine other when other.IsDone:
                    continue;
                default:
                    // Reached by a yielded null, a condition not yet met and a task, even a
                    // completed one; the routine resumes in a later Step.
                    c.Waiting = y;
                    return;
            }
        }

        c.IsDone = true;
    }
}
