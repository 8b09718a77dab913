/*
 * Fires a clip's timed events as playback passes them. FireEvents takes the window between a
 * state's cursor and its new time and picks the events inside it; Fire turns an event's name into
 * cached call targets, which BuildTargets collects from the object's components. Tick hands in the
 * incoming state's cursor during a fade and the current state's otherwise. Handlers may change the
 * state machine in the middle of a window.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Animation;

// Animation events: the clip's named events call methods on the components of the animator's own object.
public sealed partial class Animator
{
    private void FireEvents(AnimatorState state, ref float cursor, float time)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || time <= cursor)
        {
            // The cursor moves on even when there is nothing to fire, and never backwards.
            cursor = MathF.Max(cursor, time);
            return;
        }

        var from = cursor;
        // Stored before any handler runs: the ref points at the animator's own field, which a
        // handler calling Play resets, and a later write would undo that reset.
        cursor = time;
        var events = clip.Events;
        var len = clip.Length;
        if (!clip.Loop || len <= 1e-6f)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var et = events[i].Time;
                // Open at the start and closed at the end, so an event on the border of two ticks
                // fires in the first only.
                if (et > from && et <= time)
                {
                    Fire(events[i], clip);
                    if (!ReferenceEquals(_current, state) && !ReferenceEquals(_next, state))
                    {
                        return; // an event handler changed the state
                    }
                }
            }

            return;
        }

        // Loops: walk the cycles the window covers (at most two, so a stall cannot fire a burst of blows).
        var firstCycle = MathF.Floor(MathF.Max(from, 0f) / len);
        var lastCycle = MathF.Floor(time / len);
        if (lastCycle - firstCycle > 1f)
        {
            firstCycle = lastCycle - 1f;
        }

        for (var k = firstCycle; k <= lastCycle; k++)
        {
            // For a 1 s clip and a window from 0.9 to 1.1, an event at 0.05 is tried at 0.05 and
            // 1.05; only the second lies inside.
            var baseTime = k * len;
            for (var i = 0; i < events.Count; i++)
            {
                var et = baseTime + events[i].Time;
                if (et > from && et <= time)
                {
                    Fire(events[i], clip);
                    if (!ReferenceEquals(_current, state) && !ReferenceEquals(_next, state))
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Fire(AnimationEvent e, AnimationClip clip)
    {
        var comps = GameObject.Components;
        _eventTargets ??= new Dictionary<string, EventTarget[]>(StringComparer.Ordinal);
        // A changed component count drops the cached targets; the initial -1 matches no count.
        if (_eventTargetsComponentCount != comps.Count)
        {
            _eventTargets.Clear();
            _eventTargetsComponentCount = comps.Count;
        }

        if (!_eventTargets.TryGetValue(e.FunctionName, out var targets))
        {
            targets = BuildTargets(e.FunctionName);
            // An empty result is cached too, so an unmatched name is not searched for on each
            // firing.
            _eventTargets[e.FunctionName] = targets;
        }

        if (targets.Length == 0)
        {
            // Once per clip and event: a whole room of one template should not repeat the same line.
            bool first;
            lock (WarnedEvents)
            {
                first = WarnedEvents.Add((clip, e.FunctionName));
            }

            if (first)
            {
                Log.Warning($"Animator on {Name}: clip {clip.Name} has an event \"{e.FunctionName}\" but no component of the object has such a method");
            }

            return;
        }

        for (var i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            // Tested at each firing rather than when targets are built, so toggling Enabled needs
            // no rebuild.
            if (t.Owner is Behaviour b && !b.Enabled)
            {
                continue;
            }

            try
            {
                // A throwing handler is logged and the remaining targets still get the event.
                t.Invoke(e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"animation event {e.FunctionName} of {clip.Name} on {Name}");
            }
        }
    }

    private EventTarget[] BuildTargets(string function)
    {
        var list = new List<EventTarget>();
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            var r = AnimationEventReceivers.Find(comp.GetType(), function);
            if (r is { } rec)
            {
                list.Add(EventTarget.Create(comp, rec));
            }
        }

        return list.ToArray();
    }
}
