using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>
/// A material fade for a set of renderers: each affected slot gets a temporary copy of the target material whose
/// properties tween from the current look to the target look, and at the end the slot receives its final
/// material. Fades run in unscaled time, so slow motion does not slow them.
/// </summary>
public sealed class MaterialsFadingAnimator
{
    public bool autoKill = true;
    public bool completeOnKill = true;
    public List<MaterialFadeSettings> settings = new();
    public bool isInited;

    public TweenHandle Animate(IReadOnlyList<Renderer> renderers)
    {
        if (!isInited)
        {
            Initialise();
        }

        // One flat sequence holds every property tween of every renderer; slots complete through callbacks placed
        // at their end, or when the whole fade is killed.
        var s = Tweening.Sequence().SetUnscaled();
        var run = FadeRun.Take(autoKill && completeOnKill);
        var storage = MaterialAnimationsStorage.I;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Component.Exists(r))
            {
                continue;
            }

            storage.FinishAnimation(r);
            FadeRenderer(s, r, run);
            if (autoKill)
            {
                storage.RegisterAnimation(r, s);
            }
        }

        // Every sequence ends in its kill (completed ones too), which is where the run's slots go back.
        s.OnKill(run.OnKill);
        return s;
    }

    /// <summary>
    /// Makes fade materials ahead, so that fades of up to <paramref name="slots"/> material slots starting together
    /// (a blast among a crowd) copy none in their frame. Tops the spare materials up; never shrinks them.
    /// </summary>
    public void Prewarm(int slots)
    {
        for (var i = 0; i < settings.Count; i++)
        {
            var st = settings[i];
            if (st.FinalMaterial == null)
            {
                continue;
            }

            st.Pool.Reserve(slots);
        }
    }

    /// <summary>The material slots of <paramref name="renderers"/>: as many fade materials as fading them all may take from one setting.</summary>
    public static int SlotsOf(IReadOnlyList<Renderer> renderers)
    {
        var slots = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (Component.Exists(renderers[i]))
            {
                slots += renderers[i].Materials.Length;
            }
        }

        return slots;
    }

    private void Initialise()
    {
        foreach (var st in settings)
        {
            if (st.FinalMaterial == null)
            {
                continue;
            }

            foreach (var p in st.Colors) p.Initialise(st.FinalMaterial);
            foreach (var p in st.Vectors) p.Initialise(st.FinalMaterial);
            foreach (var p in st.Textures) p.Initialise(st.FinalMaterial);
            foreach (var p in st.Floats) p.Initialise(st.FinalMaterial);
            foreach (var p in st.Ints) p.Initialise(st.FinalMaterial);
        }

        isInited = true;
    }

    private void FadeRenderer(SequenceHandle s, Renderer renderer, FadeRun run)
    {
        var materials = (Material[])renderer.Materials.Clone();
        for (var k = 0; k < settings.Count; k++)
        {
            var st = settings[k];
            if (st.FinalMaterial == null)
            {
                continue;
            }

            var first = st.FadeAllMaterials ? 0 : st.OverrideMaterialIndex ? st.MaterialIndex : 0;
            var last = st.FadeAllMaterials ? materials.Length - 1 : first;
            if (first < 0 || last >= materials.Length)
            {
                continue;
            }

            var pool = st.Pool;
            for (var j = first; j <= last; j++)
            {
                var fade = pool.Rent();
                var previous = materials[j];
                var delay = MathF.Max(0f, st.BaseAnimationData.Delay);
                var end = Fade(s, delay, st, previous, fade);
                materials[j] = fade;
                s.InsertCallback(end, run.Add(new FadeTarget(st, pool, fade, previous, renderer, j)).Complete);
            }
        }

        renderer.Materials = materials;
    }

    /// <summary>Sets the fade material's starting values and places its tweens from <paramref name="at"/>; returns the end time.</summary>
    private static float Fade(SequenceHandle s, float at, MaterialFadeSettings st, Material current, Material fade)
    {
        foreach (var p in st.Colors) Start(p, current, fade);
        foreach (var p in st.Vectors) Start(p, current, fade);
        foreach (var p in st.Textures) Start(p, current, fade);
        foreach (var p in st.Floats) Start(p, current, fade);
        foreach (var p in st.Ints) Start(p, current, fade);

        var end = at;
        foreach (var p in st.Colors) end = MathF.Max(end, Add(s, at, st, p, current, fade));
        foreach (var p in st.Floats) end = MathF.Max(end, Add(s, at, st, p, current, fade));
        foreach (var p in st.Ints) end = MathF.Max(end, Add(s, at, st, p, current, fade));
        foreach (var p in st.Vectors) end = MathF.Max(end, Add(s, at, st, p, current, fade));
        return end;
    }

    private static void Start<T>(MaterialPropertyFadeSettingsBase<T> p, Material current, Material fade)
    {
        if (p.OverrideInitialValue)
        {
            p.SetProperty(fade, p.InitialValue);
        }
        else if (p.CopyInitialValue)
        {
            p.SetProperty(fade, p.GetProperty(current));
        }
    }

    /// <summary>Places one property's tween (and its way back) from <paramref name="at"/>; returns where it ends.</summary>
    private static float Add<T>(SequenceHandle s, float at, MaterialFadeSettings st, MaterialPropertyFadeSettingsBase<T> p, Material current, Material fade)
    {
        if (!p.Animate || !p.IsTweened || !fade.HasProperty(p.Name))
        {
            return at;
        }

        var timing = p.OverrideAnimationData ? p.AnimationData : st.BaseAnimationData;
        var duration = MathF.Max(0f, timing.Duration);
        s.Insert(at, p.Tween(fade, p.FinalValue, duration, timing.Ease));
        if (!timing.WithReversed)
        {
            return at + duration;
        }

        s.Insert(at + duration, p.Tween(fade, p.GetProperty(current), duration, timing.Ease));
        return at + 2f * duration;
    }

    private static void CompleteFade(in FadeTarget t)
    {
        var (st, pool, fade, previous, renderer, j) = t;
        var materials = Component.Exists(renderer) ? renderer.Materials : null;
        if (materials == null || j >= materials.Length)
        {
            pool.Return(fade);
            return;
        }

        // A temporary final look is the fade material itself, which holds it already: the slot keeps it rather than
        // a copy, so a crowd's fades ending together allocate nothing. It is lent, and comes back when the renderer
        // goes.
        if (st.FinalMaterialType == FinalMaterialType.Temp)
        {
            pool.Lend(renderer, fade);
        }

        materials = (Material[])materials.Clone();
        materials[j] = st.FinalMaterialType switch
        {
            FinalMaterialType.Initial => previous,
            FinalMaterialType.Temp => fade,
            FinalMaterialType.Override => st.NewFinalMaterial ?? st.FinalMaterial!,
            _ => st.FinalMaterial!,
        };
        renderer.Materials = materials;
        if (st.FinalMaterialType != FinalMaterialType.Temp)
        {
            pool.Return(fade);
        }
    }

    /// <summary>
    /// The slots of one <see cref="Animate"/> call. Runs and slots are pooled with the delegates the sequence calls,
    /// so a fade makes no closures; a run goes back when its sequence is killed, which every sequence is at its end.
    /// </summary>
    private sealed class FadeRun
    {
        private static readonly Stack<FadeRun> Spare = new();

        private readonly List<FadeSlot> _slots = new();
        private bool _completeOnKill;

        private FadeRun() => OnKill = Kill;

        public Action OnKill { get; }

        public static FadeRun Take(bool completeOnKill)
        {
            var run = Spare.Count > 0 ? Spare.Pop() : new FadeRun();
            run._completeOnKill = completeOnKill;
            return run;
        }

        public FadeSlot Add(in FadeTarget target)
        {
            var s = FadeSlot.Take(target);
            _slots.Add(s);
            return s;
        }

        private void Kill()
        {
            // A fade killed before its end (a newer fade of the same renderer, the scene going) leaves no slot
            // half way: each completes now, unless the animator was told to leave them.
            for (var i = 0; i < _slots.Count; i++)
            {
                if (_completeOnKill)
                {
                    _slots[i].Complete();
                }

                _slots[i].Release();
            }

            _slots.Clear();
            Spare.Push(this);
        }
    }

    private sealed class FadeSlot
    {
        private static readonly Stack<FadeSlot> Spare = new();

        private FadeTarget _target;
        private bool _done;

        private FadeSlot() => Complete = CompleteOnce;

        public Action Complete { get; }

        public static FadeSlot Take(in FadeTarget target)
        {
            var s = Spare.Count > 0 ? Spare.Pop() : new FadeSlot();
            s._target = target;
            s._done = false;
            return s;
        }

        public void Release()
        {
            _target = default;
            _done = true;
            Spare.Push(this);
        }

        private void CompleteOnce()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            CompleteFade(_target);
        }
    }

    /// <summary>One material slot of one renderer in a fade: what completing it needs.</summary>
    private readonly record struct FadeTarget(MaterialFadeSettings Settings, FadeMaterialPool Pool, Material Fade, Material Previous, Renderer Renderer, int Slot);
}
