using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Frame;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Game.Slicing;

/// <summary>
/// Everything the katana or a special weapon can cut. Around every cut it raises, in this order:
/// <see cref="OnValidateSlice"/> (any false vetoes) → <see cref="OnBeforeSlice"/> → <see cref="OnBeforeSliceModifySlicer"/>
/// → geometry cut (on a worker thread for asynchronous objects) → <see cref="OnBeforeActivatingSlice"/> → optional
/// wait until the activating time → <see cref="OnSliceComplete"/> → <see cref="OnAfterSlice"/> (successful cuts only).
/// </summary>
public abstract class BaseSlicer : SliceableObject
{
    // Each copy needs its own list: a shared one would let one dead enemy veto the cuts of all its copies.
    [NotCopied]
    public ValidationEvent OnValidateSlice = new();

    /// <summary>Targeting priority for the katana; below 0 is never aimed at.</summary>
    public int priority = -1;

    public List<SlicerModificator?> modificators = new();

    /// <summary>Whether this slicer's cuts count toward the run's cut statistics (off for the start-up warm-up cut).</summary>
    public bool countInRunStats = true;

    private readonly List<Collider> _colliders = new();
    private readonly SlicePreparation _sliceTryData = new();
    private long _lastSliceFrame = -1;
    private bool _isActivateByTimer;
    private float _activatingTime;

    public event Action OnBeforeSlice = static () => { };

    public event Action<BaseSlicer> OnBeforeSliceModifySlicer = static _ => { };

    public event Action<SliceOutcome> OnBeforeActivatingSlice = static _ => { };

    public event Action<SliceOutcome> OnSliceComplete = static _ => { };

    public event Action<BaseSlicer, BaseSlicer> OnAfterSlice = static (_, _) => { };

    /// <summary>The mesh slicer's asynchronous flag: the geometry is cut on a worker thread.</summary>
    public bool IsAsynchronous => Asynchronous;

    /// <summary>True between an accepted preparation and the slice-finished hook.</summary>
    public bool IsCutting => IsSlicing;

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
    protected override SlicePreparation? PrepareData(Plane plane)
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
        GameObject.GetComponentsInChildren(_colliders, includeInactive: true);
        _colliders.RemoveAll(static c => c is CharacterController);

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

    /// <summary>The geometry is ready (main thread): hold it back until the activating time, or complete now.</summary>
    protected override void OnSliceFinished(SliceOutcome outcome)
    {
        SettleCopiedRagdolls(outcome);
        if (outcome.Sliced) Sounds.At(GameSound.Cut, Transform.Position, Sounds.PitchFor(Sounds.SizeOf(GameObject), 1.2f));
        if (outcome.Sliced && countInRunStats)
        {
            Counters.Add("game.cuts");
        }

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

    /// <summary>
    /// A ragdoll's active state is run-time state the copier leaves behind, so the new piece's ragdolls start out
    /// marked off; their bodies and colliders are brought in line with that until the pieces' ragdolls take over.
    /// </summary>
    private static readonly List<RagdollObject> CopiedRagdolls = new();

    private static void SettleCopiedRagdolls(SliceOutcome outcome)
    {
        if (outcome.PositiveObject is { } copy)
        {
            CopiedRagdolls.Clear();
            copy.GetComponentsInChildren(CopiedRagdolls, includeInactive: true);
            for (var i = 0; i < CopiedRagdolls.Count; i++)
            {
                if (!CopiedRagdolls[i].IsActive)
                {
                    CopiedRagdolls[i].SetRagdollActive(false);
                }
            }

            CopiedRagdolls.Clear();
        }
    }

    private void CompleteSlice(SliceOutcome outcome)
    {
        if (outcome.Sliced)
        {
            FadeMaterialPool.ShareLent(outcome.PositiveObject);
            CutFaceFlash.Flash(GameObject, outcome.PositiveObject, DefaultCutMaterial);
        }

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
