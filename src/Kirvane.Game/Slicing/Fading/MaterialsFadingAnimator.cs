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
        var pending = new List<Action>();
        var storage = MaterialAnimationsStorage.I;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Component.Exists(r))
            {
                continue;
            }

            storage.FinishAnimation(r);
            FadeRenderer(s, r, pending);
            if (autoKill)
            {
                storage.RegisterAnimation(r, s);
            }
        }

        if (autoKill && completeOnKill && pending.Count > 0)
        {
            s.OnKill(() =>
            {
                for (var i = 0; i < pending.Count; i++)
                {
                    pending[i]();
                }
            });
        }

        return s;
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

    private void FadeRenderer(SequenceHandle s, Renderer renderer, List<Action> pending)
    {
        var materials = (Material[])renderer.Materials.Clone();
        foreach (var st in settings)
        {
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

            for (var j = first; j <= last; j++)
            {
                var fade = st.FadeMaterials.Count > 0 ? st.FadeMaterials.Pop() : st.FinalMaterial.Copy(st.FinalMaterial.Name + " (fade)");
                var previous = materials[j];
                var delay = MathF.Max(0f, st.BaseAnimationData.Delay);
                var end = Fade(s, delay, st, previous, fade);
                materials[j] = fade;

                var done = false;
                var slot = j;
                void Complete()
                {
                    if (done)
                    {
                        return;
                    }

                    done = true;
                    CompleteFade(st, fade, previous, renderer, slot);
                }

                s.InsertCallback(end, Complete);
                pending.Add(Complete);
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

    private static void CompleteFade(MaterialFadeSettings st, Material fade, Material previous, Renderer renderer, int j)
    {
        st.FadeMaterials.Push(fade);
        if (!Component.Exists(renderer))
        {
            return;
        }

        var materials = renderer.Materials;
        if (j >= materials.Length)
        {
            return;
        }

        materials = (Material[])materials.Clone();
        materials[j] = st.FinalMaterialType switch
        {
            FinalMaterialType.Initial => previous,
            FinalMaterialType.Temp => fade.Copy(fade.Name),
            FinalMaterialType.Override => st.NewFinalMaterial ?? st.FinalMaterial!,
            _ => st.FinalMaterial!,
        };
        renderer.Materials = materials;
    }
}
