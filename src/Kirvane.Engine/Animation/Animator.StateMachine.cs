/*
 * Decides which state plays and how one gives way to another. After a tick has advanced time and
 * fired events, EvaluateTransitions tries the any-state transitions and then, if no fade runs,
 * those of the current state; the first that passes goes through Take, which uses up its triggers
 * and calls BeginFade. During a fade _current is still the outgoing state and _next the incoming
 * one, until Tick promotes it. Play and CrossFade use Enter and BeginFade directly, without
 * conditions.
 */
namespace Kirvane.Engine.Animation;

// The state machine: entering states, fades, and the any-state and own transitions with their conditions.
public sealed partial class Animator
{
    /// <summary>
    /// Leaves _next alone: a caller that may be in a fade has to clear it first, as Play and
    /// BeginFade do.
    /// </summary>
    private void Enter(AnimatorState state, float normalizedOffset)
    {
        _current = state;
        // The offset is a fraction of the clip: 0.5 on a 2 s clip starts at 1 s. A state without a
        // clip starts at 0.
        _currentTime = Length(state) * normalizedOffset;
        // Events sitting exactly on the entry time fire on the first tick.
        _currentEventCursor = _currentTime - 1e-5f;
        _fadeFromSnapshot = false;
    }

    private void BeginFade(AnimatorState destination, float duration, float normalizedOffset)
    {
        // No fade time means a jump, which also drops any fade in progress.
        if (duration <= 0f)
        {
            _next = null;
            Enter(destination, normalizedOffset);
            return;
        }

        if (_next != null)
        {
            // Interrupted mid-fade: freeze what is on screen now and fade from that, so nothing pops.
            CapturePose(_posSnap, _rotSnap, _scaleSnap);
            _fadeFromSnapshot = true;
        }
        else
        {
            _fadeFromSnapshot = false;
        }

        _next = destination;
        _nextTime = Length(destination) * normalizedOffset;
        // As in Enter, the cursor sits just before the start so an event exactly there still
        // fires.
        _nextEventCursor = _nextTime - 1e-5f;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void EvaluateTransitions(float prevCurrentTime)
    {
        var c = Controller!;
        var any = c.AnyStateTransitions;
        // During a fade the incoming state counts, so its IgnoreAnyState flag decides whether the
        // fade may be interrupted.
        var occupied = _next ?? _current!;
        for (var i = 0; !occupied.IgnoreAnyState && i < any.Count; i++)
        {
            var t = any[i];
            var target = _next ?? _current!;
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, target))
            {
                // Already there: the request is met, so its triggers are used up rather than left set to fire
                // later and pull the animator back here from whatever it plays next.
                if ((!t.HasExitTime || ExitTimeReached(t, prevCurrentTime)) && ConditionsHold(t))
                {
                    ConsumeTriggers(t);
                }

                continue;
            }

            if (t.HasExitTime && !ExitTimeReached(t, prevCurrentTime))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                // List order is priority: the first transition that passes wins and ends the
                // evaluation for this tick.
                Take(t);
                return;
            }
        }

        // A running fade finishes before the state's own transitions are considered.
        if (_next != null)
        {
            return;
        }

        var own = _current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime && !ExitTimeReached(t, prevCurrentTime))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    private void Take(AnimatorTransition t)
    {
        // Only triggers named in this transition's conditions are cleared; others stay set for a
        // later one.
        ConsumeTriggers(t);
        BeginFade(t.Destination, t.Duration, t.Offset);
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (var i = 0; i < conds.Count; i++)
        {
            var p = Controller!.IndexOfParameter(conds[i].ParameterHash);
            if (p >= 0 && Controller.Parameters[p].Type == AnimatorParameterType.Trigger)
            {
                _bools[p] = false;
            }
        }
    }

    private bool ExitTimeReached(AnimatorTransition t, float prevTime)
    {
        // Exit time is measured on the outgoing state, even while a fade runs.
        var s = _current!;
        var len = Length(s);
        if (len <= 1e-6f)
        {
            // Without a length there is no progress to wait for, so the exit time counts as
            // reached.
            return true;
        }

        var now = _currentTime / len;
        if (s.Clip == null || !s.Clip.Loop)
        {
            // Time keeps growing after the clip ends, so this stays true once reached and the
            // conditions may be met later.
            return now >= t.ExitTime;
        }

        // On a loop the exit time comes round once per cycle: taken on the frame that passes it.
        var prev = prevTime / len;
        // Only the fraction matters on a loop: 2.25 acts as 0.25. Whole numbers become 1, the end
        // of each cycle.
        var e = t.ExitTime - MathF.Floor(t.ExitTime);
        if (e <= 0f)
        {
            e = 1f;
        }

        // With exit time 0.75, going from 1.7 to 1.8 cycles compares floor(1.05) = 1 with
        // floor(0.95) = 0 and passes; the next frame, 1.8 to 1.9, gives 1 and 1 and does not.
        return MathF.Floor(now - e) > MathF.Floor(prev - e);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var c = Controller!;
        var conds = t.Conditions;
        // All conditions must hold; an empty list passes, which lets a transition depend on exit
        // time alone.
        for (var i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            var p = c.IndexOfParameter(cond.ParameterHash);
            if (p < 0)
            {
                // A condition on a parameter the controller lacks blocks the transition.
                return false;
            }

            var type = c.Parameters[p].Type;
            bool ok;
            switch (cond.Mode)
            {
                case AnimatorConditionMode.If:
                    // Covers Bool and Trigger parameters, which share this array.
                    ok = _bools[p];
                    break;
                case AnimatorConditionMode.IfNot:
                    ok = !_bools[p];
                    break;
                case AnimatorConditionMode.Greater:
                    ok = (type == AnimatorParameterType.Int ? _ints[p] : _floats[p]) > cond.Threshold;
                    break;
                case AnimatorConditionMode.Less:
                    ok = (type == AnimatorParameterType.Int ? _ints[p] : _floats[p]) < cond.Threshold;
                    break;
                case AnimatorConditionMode.Equals:
                    // For an Int the threshold is cut towards zero, so 2.9 compares as 2; a Float
                    // must match exactly.
                    ok = type == AnimatorParameterType.Int ? _ints[p] == (int)cond.Threshold : _floats[p] == cond.Threshold;
                    break;
                case AnimatorConditionMode.NotEqual:
                    ok = type == AnimatorParameterType.Int ? _ints[p] != (int)cond.Threshold : _floats[p] != cond.Threshold;
                    break;
                default:
                    ok = false;
                    break;
            }

            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private static float Length(AnimatorState s) => s.Clip?.Length ?? 0f;

    private static float Normalized(AnimatorState? s, float time)
    {
        if (s == null)
        {
            return 0f;
        }

        var len = Length(s);
        // A state without length reads as finished (1), no state as 0. On a 2 s clip, 3 s gives
        // 1.5.
        return len > 1e-6f ? time / len : 1f;
    }
}
