using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Timing;
using Zendrik.SDK.Timers;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>
/// Everything the katana or a special weapon can cut. Around every cut it raises, in this order:
/// <see cref="OnValidateSlice"/> (any false vetoes) → <see cref="OnBeforeSlice"/> → <see cref="OnBeforeSliceModifySlicer"/>
/// → geometry cut (on a worker thread for asynchronous objects) → <see cref="OnBeforeActivatingSlice"/> → optional
/// wait until the activating time → <see cref="OnSliceComplete"/> → <see cref="OnAfterSlice"/> (successful cuts only).
/// </summary>
public abstract class BaseSlicer : Behaviour
{
    /// <summary>Cut the geometry on a worker thread; the result is shown on the main thread in a later frame.</summary>
    public bool isAsynchronous;

    /// <summary>Material of the new cut faces.</summary>
    public Material? defaultSliceMaterial;

    // Each copy needs its own list: a shared one would let one dead enemy veto the cuts of all its copies.
    [NotCopied]
    public ValidationEvent OnValidateSlice = new();

    /// <summary>Targeting priority for the katana; below 0 is never aimed at.</summary>
    public int priority = -1;

    public List<SlicerModificator?> modificators = new();

    private readonly List<Collider> _colliders = new();
    private readonly SliceTryData _sliceTryData = new();
    private long _lastSliceFrame = -1;
    private bool _isActivateByTimer;
    private float _activatingTime;

    public event Action OnBeforeSlice = static () => { };

    public event Action<BaseSlicer> OnBeforeSliceModifySlicer = static _ => { };

    public event Action<SliceOutcome> OnBeforeActivatingSlice = static _ => { };

    public event Action<SliceOutcome> OnSliceComplete = static _ => { };

    public event Action<BaseSlicer, BaseSlicer> OnAfterSlice = static (_, _) => { };

    public bool IsAsynchronous => isAsynchronous;

    /// <summary>True between an accepted preparation and the slice-finished hook.</summary>
    public bool IsCutting { get; internal set; }

    /// <summary>Asks for a cut along a world-space plane. Returns false when the cut was refused before any geometry work.</summary>
    public bool Slice(Plane worldPlane) => SlicePipeline.Request(this, worldPlane);

    /// <summary>Holds back the completion of the next finished cut until the game clock reaches <paramref name="activatingTime"/>.</summary>
    public void ActivateTimer(float activatingTime)
    {
        _isActivateByTimer = true;
        _activatingTime = activatingTime;
    }

    /// <summary>The first modificator whose exact type is <typeparamref name="T"/> (a subclass does not match).</summary>
    public T? GetModificator<T>() where T : SlicerModificator
    {
        for (var i = 0; i < modificators.Count; i++)
        {
            var m = modificators[i];
            if (m != null && m.GetType() == typeof(T))
            {
                return (T)m;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        for (var i = 0; i < modificators.Count; i++)
        {
            if (Component.Exists(modificators[i]))
            {
                modificators[i]!.Init(this);
            }
        }
    }

    /// <summary>Start of a cut: the veto, the once-per-frame rule, the colliders and the component manager.</summary>
    protected internal virtual SliceTryData? PrepareData(Plane plane)
    {
        if (!OnValidateSlice.Invoke())
        {
            return null;
        }

        if (_lastSliceFrame == Time.FrameCount)
        {
            return null;
        }

        _lastSliceFrame = Time.FrameCount;
        _colliders.Clear();
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c is not CharacterController)
            {
                _colliders.Add(c);
            }
        }

        var manager = CreateComponentManager(GameObject, plane, _colliders);
        if (manager.Success)
        {
            OnBeforeSlice();
            OnBeforeSliceModifySlicer(this);
        }

        _sliceTryData.Plane = plane;
        _sliceTryData.ComponentManager = manager;
        return _sliceTryData;
    }

    /// <summary>
    /// Fills <paramref name="input"/> with the mesh to cut for <paramref name="renderer"/> in its mesh space: a plain
    /// mesh as it is, a skinned mesh baked to its current pose (bound to its bones). False leaves the renderer uncut.
    /// </summary>
    protected internal virtual bool GetAdapterAndMesh(Renderer renderer, MeshCutInput input) => SliceAdapters.Fill(renderer, input);

    /// <summary>The geometry is ready (main thread): hold it back until the activating time, or complete now.</summary>
    protected internal virtual void OnSliceFinished(SliceOutcome outcome)
    {
        OnBeforeActivatingSlice(outcome);
        var now = Time.TimeSinceStart;
        if (_isActivateByTimer && now < _activatingTime)
        {
            var timers = TimerDistributor.I;
            if (timers != null)
            {
                timers.GenerateTimer(_activatingTime - now, () =>
                {
                    _isActivateByTimer = false;
                    CompleteSlice(outcome);
                }).SetLifetime(TimerLifetimeType.OneUse).Run();
                return;
            }
        }

        CompleteSlice(outcome);
    }

    protected abstract SliceComponentManager CreateComponentManager(SceneObject target, Plane plane, List<Collider> colliders);

    private void CompleteSlice(SliceOutcome outcome)
    {
        OnSliceComplete(outcome);
        if (outcome.Sliced && SceneObject.Exists(outcome.PositiveObject))
        {
            var positive = outcome.PositiveObject!.GetComponent<BaseSlicer>();
            if (positive != null)
            {
                OnAfterSlice(this, positive);
            }
        }
    }
}
