using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object (bones are child transforms found by
/// name). Runs in <see cref="FramePhase.Animation"/> through <see cref="AnimationSystem"/>; its clock follows the
/// object's local time scale (<see cref="LocalTime"/>). Animation events call methods by name on the components of
/// this animator's own object. Parameters are addressed by name hash (<see cref="StringToHash"/>).
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly List<Animator> ActiveList = new();
    private static readonly HashSet<(AnimatorController, int)> WarnedParameters = new();

    /// <summary>The state machine to play (shared between every copy).</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed on top of the local time scale.</summary>
    public float Speed = 1f;

    /// <summary>When false the animator ignores local clocks and follows only the global time scale.</summary>
    public bool UseLocalTime = true;

    private AnimatorController? _bound;
    private Transform[] _bones = [];
    private Vector3[] _restPosition = [];
    private Quaternion[] _restRotation = [];
    private Vector3[] _restScale = [];
    private int[][] _stateBindings = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];

    private AnimatorState? _current;
    private float _currentTime;
    private float _currentEventCursor;
    private AnimatorState? _next;
    private float _nextTime;
    private float _nextEventCursor;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeFromSnapshot;

    private Vector3[] _posA = [], _posB = [], _posSnap = [], _scaleA = [], _scaleB = [], _scaleSnap = [];
    private Quaternion[] _rotA = [], _rotB = [], _rotSnap = [];

    private readonly Dictionary<string, EventTarget[]> _eventTargets = new(StringComparer.Ordinal);
    private int _eventTargetsComponentCount = -1;
    private static readonly HashSet<(AnimationClip, string)> WarnedEvents = new();

    /// <summary>Animators on active objects (main thread), ticked by <see cref="AnimationSystem"/>.</summary>
    public static IReadOnlyList<Animator> Active => ActiveList;

    /// <summary>Stable 32-bit hash of a parameter or state name (FNV-1a over UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                h = (h ^ c) * 16777619u;
            }

            return (int)h;
        }
    }

    public AnimatorState? CurrentState => _current;

    public int CurrentStateHash => _current?.Hash ?? 0;

    public string CurrentStateName => _current?.Name ?? string.Empty;

    public string CurrentStateTag => _current?.Tag ?? string.Empty;

    /// <summary>Time in the current state divided by its clip length (grows past 1 on loops).</summary>
    public float NormalizedTime => Normalized(_current, _currentTime);

    public bool IsInTransition => _next != null;

    /// <summary>The state being faded in, or null.</summary>
    public AnimatorState? NextState => _next;

    /// <summary>The bones this animator drives, in binding order.</summary>
    public IReadOnlyList<Transform> BoundBones
    {
        get
        {
            EnsureBound();
            return _bones;
        }
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int hash, float value)
    {
        var i = Param(hash, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = float.IsFinite(value) ? value : 0f;
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int hash, int value)
    {
        var i = Param(hash, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int hash, bool value)
    {
        var i = Param(hash, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    public bool IsTriggerSet(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    public bool HasParameter(int hash) => Controller != null && Controller.IndexOfParameter(hash) >= 0;

    // ---- playback control ----

    /// <summary>Jumps to a state at once (no fade); false when the controller has no such state.</summary>
    public bool Play(string state, float normalizedTime = 0f) => Play(StringToHash(state), normalizedTime);

    public bool Play(int stateHash, float normalizedTime = 0f)
    {
        EnsureBound();
        var s = Controller?.FindState(stateHash);
        if (s == null)
        {
            Log.Warning($"Animator on {Name}: no state {stateHash} in {Controller?.Name ?? "(no controller)"}");
            return false;
        }

        _next = null;
        Enter(s, normalizedTime);
        return true;
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds; false when there is no such state.</summary>
    public bool CrossFade(string state, float duration) => CrossFade(StringToHash(state), duration);

    public bool CrossFade(int stateHash, float duration)
    {
        EnsureBound();
        var s = Controller?.FindState(stateHash);
        if (s == null)
        {
            Log.Warning($"Animator on {Name}: no state {stateHash} in {Controller?.Name ?? "(no controller)"}");
            return false;
        }

        if (_current == null)
        {
            Enter(s, 0f);
            return true;
        }

        BeginFade(s, duration, 0f);
        return true;
    }

    /// <summary>Rebuilds the bone bindings (after the skeleton below the animator changed).</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of this animator's clock (already scaled), fires events and writes the pose.</summary>
    public void Tick(float deltaTime)
    {
        if (Controller == null)
        {
            return;
        }

        EnsureBound();
        if (_current == null)
        {
            var start = Controller.DefaultState;
            if (start == null)
            {
                return;
            }

            Enter(start, 0f);
        }

        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            deltaTime = 0f;
        }

        var prevCurrent = _currentTime;
        _currentTime += deltaTime * _current!.Speed;
        if (_next != null)
        {
            _nextTime += deltaTime * _next.Speed;
        }

        // Events of the state that is on its way out are not fired: a swing that is cut short by a hit or by death
        // must not land its blow afterwards.
        if (_next == null)
        {
            FireEvents(_current, ref _currentEventCursor, _currentTime);
        }
        else
        {
            FireEvents(_next, ref _nextEventCursor, _nextTime);
        }

        if (IsDestroyed || !Enabled || Controller == null || _current == null)
        {
            return;
        }

        EvaluateTransitions(prevCurrent);

        if (_next != null)
        {
            _fadeElapsed += deltaTime;
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _currentEventCursor = _nextEventCursor;
                _next = null;
                _fadeFromSnapshot = false;
            }
        }

        WritePose();
    }

    protected internal override void OnEnable() => ActiveList.Add(this);

    protected internal override void OnDisable() => ActiveList.Remove(this);

    // ---- internals ----

    private int Param(int hash, AnimatorParameterType type)
    {
        EnsureBound();
        var c = Controller;
        if (c == null)
        {
            return -1;
        }

        var i = c.IndexOfParameter(hash);
        if (i < 0 || c.Parameters[i].Type != type)
        {
            lock (WarnedParameters)
            {
                if (WarnedParameters.Add((c, hash)))
                {
                    Log.Warning($"Animator on {Name}: controller {c.Name} has no {type} parameter with hash {hash}");
                }
            }

            return -1;
        }

        return i;
    }

    private void EnsureBound()
    {
        var c = Controller;
        if (c == null || ReferenceEquals(c, _bound))
        {
            return;
        }

        _bound = c;
        _current = null;
        _next = null;

        var ps = c.Parameters;
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _ints[i] = ps[i].DefaultInt;
            _bools[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
        }

        var bones = new List<Transform>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = c.States;
        _stateBindings = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip == null)
            {
                _stateBindings[s] = [];
                continue;
            }

            var binding = new int[clip.Tracks.Count];
            for (var t = 0; t < binding.Length; t++)
            {
                var bone = clip.Tracks[t].Bone;
                if (!names.TryGetValue(bone, out var index))
                {
                    var tr = Transform.Name == bone ? Transform : Transform.FindDeep(bone);
                    index = tr == null ? -1 : bones.Count;
                    if (tr == null)
                    {
                        Log.Warning($"Animator on {Name}: clip {clip.Name} animates bone \"{bone}\", which is not below the animator");
                    }
                    else
                    {
                        bones.Add(tr);
                    }

                    names[bone] = index;
                }

                binding[t] = index;
            }

            _stateBindings[s] = binding;
        }

        _bones = bones.ToArray();
        var n = _bones.Length;
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _restScale = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            _restPosition[i] = _bones[i].LocalPosition;
            _restRotation[i] = _bones[i].LocalRotation;
            _restScale[i] = _bones[i].LocalScale;
        }

        _posA = new Vector3[n];
        _posB = new Vector3[n];
        _posSnap = new Vector3[n];
        _scaleA = new Vector3[n];
        _scaleB = new Vector3[n];
        _scaleSnap = new Vector3[n];
        _rotA = new Quaternion[n];
        _rotB = new Quaternion[n];
        _rotSnap = new Quaternion[n];
    }

    private void Enter(AnimatorState state, float normalizedOffset)
    {
        _current = state;
        _currentTime = Length(state) * normalizedOffset;
        // Events sitting exactly on the entry time fire on the first tick.
        _currentEventCursor = _currentTime - 1e-5f;
        _fadeFromSnapshot = false;
    }

    private void BeginFade(AnimatorState destination, float duration, float normalizedOffset)
    {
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
        _nextEventCursor = _nextTime - 1e-5f;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void EvaluateTransitions(float prevCurrentTime)
    {
        var c = Controller!;
        var any = c.AnyStateTransitions;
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
        var s = _current!;
        var len = Length(s);
        if (len <= 1e-6f)
        {
            return true;
        }

        var now = _currentTime / len;
        if (s.Clip == null || !s.Clip.Loop)
        {
            return now >= t.ExitTime;
        }

        // On a loop the exit time comes round once per cycle: taken on the frame that passes it.
        var prev = prevTime / len;
        var e = t.ExitTime - MathF.Floor(t.ExitTime);
        if (e <= 0f)
        {
            e = 1f;
        }

        return MathF.Floor(now - e) > MathF.Floor(prev - e);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var c = Controller!;
        var conds = t.Conditions;
        for (var i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            var p = c.IndexOfParameter(cond.ParameterHash);
            if (p < 0)
            {
                return false;
            }

            var type = c.Parameters[p].Type;
            bool ok;
            switch (cond.Mode)
            {
                case AnimatorConditionMode.If:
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
        return len > 1e-6f ? time / len : 1f;
    }

    private void FireEvents(AnimatorState state, ref float cursor, float time)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || time <= cursor)
        {
            cursor = MathF.Max(cursor, time);
            return;
        }

        var from = cursor;
        cursor = time;
        var events = clip.Events;
        var len = clip.Length;
        if (!clip.Loop || len <= 1e-6f)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var et = events[i].Time;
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
        if (_eventTargetsComponentCount != comps.Count)
        {
            _eventTargets.Clear();
            _eventTargetsComponentCount = comps.Count;
        }

        if (!_eventTargets.TryGetValue(e.FunctionName, out var targets))
        {
            targets = BuildTargets(e.FunctionName);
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
            if (t.Owner is Behaviour b && !b.Enabled)
            {
                continue;
            }

            try
            {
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

    private void CapturePose(Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b.IsDestroyed)
            {
                pos[i] = _restPosition[i];
                rot[i] = _restRotation[i];
                scale[i] = _restScale[i];
                continue;
            }

            pos[i] = b.LocalPosition;
            rot[i] = b.LocalRotation;
            scale[i] = b.LocalScale;
        }
    }

    private void Sample(AnimatorState state, float time, Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        Array.Copy(_restPosition, pos, pos.Length);
        Array.Copy(_restRotation, rot, rot.Length);
        Array.Copy(_restScale, scale, scale.Length);
        var clip = state.Clip;
        if (clip == null)
        {
            return;
        }

        var len = clip.Length;
        var t = time;
        if (clip.Loop && len > 1e-6f)
        {
            t = time - MathF.Floor(time / len) * len;
        }
        else if (t > len)
        {
            t = len;
        }

        var binding = _stateBindings[state.Index];
        var tracks = clip.Tracks;
        for (var i = 0; i < binding.Length; i++)
        {
            var b = binding[i];
            if (b < 0)
            {
                continue;
            }

            var track = tracks[i];
            if (track.SamplePosition(t, clip.Loop, out var p))
            {
                pos[b] = p;
            }

            if (track.SampleRotation(t, clip.Loop, out var q))
            {
                rot[b] = q;
            }

            if (track.SampleScale(t, clip.Loop, out var s))
            {
                scale[b] = s;
            }
        }
    }

    private void WritePose()
    {
        var n = _bones.Length;
        if (n == 0)
        {
            return;
        }

        if (_next == null)
        {
            Sample(_current!, _currentTime, _posA, _rotA, _scaleA);
        }
        else
        {
            if (_fadeFromSnapshot)
            {
                Array.Copy(_posSnap, _posA, n);
                Array.Copy(_rotSnap, _rotA, n);
                Array.Copy(_scaleSnap, _scaleA, n);
            }
            else
            {
                Sample(_current!, _currentTime, _posA, _rotA, _scaleA);
            }

            Sample(_next, _nextTime, _posB, _rotB, _scaleB);
            var w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            w = w * w * (3f - 2f * w); // ease in and out of the fade
            for (var i = 0; i < n; i++)
            {
                _posA[i] = Vector3.Lerp(_posA[i], _posB[i], w);
                _rotA[i] = Quaternion.Slerp(_rotA[i], _rotB[i], w);
                _scaleA[i] = Vector3.Lerp(_scaleA[i], _scaleB[i], w);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var b = _bones[i];
            if (b.IsDestroyed)
            {
                continue;
            }

            b.SetLocalPositionAndRotation(_posA[i], _rotA[i]);
            if (b.LocalScale != _scaleA[i])
            {
                b.LocalScale = _scaleA[i];
            }
        }
    }
}
