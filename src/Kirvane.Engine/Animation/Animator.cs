using System.Diagnostics;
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
public sealed partial class Animator : Behaviour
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

    private Vector3[] _posSnap = [], _scaleSnap = [];
    private Quaternion[] _rotSnap = [];

    // Where the arrays above came from (null when this animator made its own), and the plan to give them back to.
    private AnimatorBuffers? _buffers;
    private AnimatorBindingPlan? _plan;

    // The two poses a frame blends are written and read within one WritePose: one set per thread serves every
    // animator (animators tick on the main thread; tests may tick them by hand on several).
    [ThreadStatic]
    private static PoseScratch? t_scratch;

    private Dictionary<string, EventTarget[]>? _eventTargets;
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

    /// <summary>
    /// Animators are main-thread objects: the active list, parameter values and pose buffers are not guarded.
    /// Without a running engine (an animator ticked by hand) any thread counts.
    /// </summary>
    private static bool OnMainThread => EngineLoop.Current is not { } loop || loop.IsMainThread;

    /// <summary>The bones this animator drives, in binding order (the list goes to another figure once this animator is destroyed: copy it to keep it).</summary>
    public IReadOnlyList<Transform> BoundBones
    {
        get
        {
            EnsureBound();
            return _bones;
        }
    }

    /// <summary>Jumps to a state at once (no fade); false when the controller has no such state.</summary>
    public bool Play(string state, float normalizedTime = 0f) => Play(StringToHash(state), normalizedTime);

    public bool Play(int stateHash, float normalizedTime = 0f)
    {
        Debug.Assert(OnMainThread, $"Animator.Play on {Name} from a worker thread: drive animators on the main thread (from a component's update or a coroutine)");
        EnsureBound();
        var s = Controller?.FindState(stateHash);
        Debug.Assert(s != null || Controller == null, $"Animator.Play on {Name}: controller {Controller?.Name} has no state with hash {stateHash}; hash the state's exact name with Animator.StringToHash (the call is ignored)");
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
        Debug.Assert(OnMainThread, $"Animator.CrossFade on {Name} from a worker thread: drive animators on the main thread (from a component's update or a coroutine)");
        EnsureBound();
        var s = Controller?.FindState(stateHash);
        Debug.Assert(s != null || Controller == null, $"Animator.CrossFade on {Name}: controller {Controller?.Name} has no state with hash {stateHash}; hash the state's exact name with Animator.StringToHash (the call is ignored)");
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
        Debug.Assert(OnMainThread, $"Animator.Rebind on {Name} from a worker thread: the bindings are rebuilt on the main thread, where the animator ticks");
        _bound = null;
        EnsureBound();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of this animator's clock (already scaled), fires events and writes the pose.</summary>
    public void Tick(float deltaTime)
    {
        Debug.Assert(OnMainThread, $"Animator.Tick on {Name} from a worker thread: animators write bone transforms and fire events, so they tick on the main thread (AnimationSystem does it)");
        Debug.Assert(float.IsFinite(deltaTime) && deltaTime >= 0f, $"Animator.Tick({deltaTime}) on {Name}: pass this frame's scaled seconds, finite and not negative (Speed and local time scales must not be negative); the animator holds still");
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

    /// <summary>The binding's arrays go back for the next figure of the same controller.</summary>
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseBinding();
    }
}
