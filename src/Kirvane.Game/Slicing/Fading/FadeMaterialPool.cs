using System.Runtime.CompilerServices;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>
/// The spare fade materials of one target look, shared by every fade toward it: all the barrels of a kind, the
/// death fade of every level. A slot whose final look is its fade material keeps that material; it is only lent
/// then, and comes back once the renderer showing it is gone, so a run of fades makes its materials once instead
/// of once per body. Main thread only.
/// </summary>
public sealed class FadeMaterialPool
{
    // Held weakly by their target: a target look nothing uses any more takes its spares with it.
    private static readonly ConditionalWeakTable<Material, FadeMaterialPool> Pools = new();

    // Which pool each lent material goes back to, so that a copy of a renderer can hold on to what it shows.
    private static readonly Dictionary<Material, FadeMaterialPool> LentBy = new();
    private static readonly List<Renderer> Scratch = new();

    // Pools with materials out on renderers. A scene that goes takes its renderers with it: once the next scene is
    // up their materials come back, and the pools hold nothing of the old scene (the pools themselves live as long
    // as their targets). Not at the unload itself: fades killed by the unload still complete onto its renderers.
    private static readonly List<FadeMaterialPool> Lending = new();
    private static readonly Action<Scene> OnLoaded = OnSceneLoaded;
    private static SceneManager? _followed;

    private readonly Material _target;
    private readonly string _name;
    private readonly List<Lent> _lent = new();

    // How many living-or-not renderers a lent material is shown by: it comes back when the last of them goes.
    private readonly Dictionary<Material, int> _holders = new();

    private FadeMaterialPool(Material target, string suffix)
    {
        _target = target;
        _name = target.Name + suffix;
    }

    /// <summary>Materials ready to be handed out, each already looking like a fresh copy of the target.</summary>
    public Stack<Material> Spare { get; } = new();

    /// <summary>Materials kept by renderers as their look.</summary>
    public int LentCount => _holders.Count;

    /// <summary>The pool of copies of <paramref name="target"/>, named with <paramref name="suffix"/> when it is first asked for.</summary>
    public static FadeMaterialPool For(Material target, string suffix = " (fade)")
    {
        if (!Pools.TryGetValue(target, out var pool))
        {
            pool = new FadeMaterialPool(target, suffix);
            Pools.Add(target, pool);
        }

        return pool;
    }

    /// <summary>A fade material that looks exactly like a new copy of the target.</summary>
    public Material Rent()
    {
        if (Spare.Count == 0)
        {
            Reclaim();
        }

        return Spare.Count > 0 ? Spare.Pop() : _target.Copy(_name);
    }

    /// <summary>Gives back a fade material no renderer shows any more.</summary>
    public void Return(Material fade)
    {
        // Reset on the way in, so what waits in the pool is what a copy made now would be: a fade that ended at
        // the target's values, or one killed half way, must not start the next fade from there.
        fade.CopyFrom(_target);
        fade.Name = _name;
        Spare.Push(fade);
    }

    /// <summary><paramref name="renderer"/> keeps <paramref name="fade"/> as its look until it goes.</summary>
    public void Lend(Renderer renderer, Material fade)
    {
        FollowScenes();
        if (_lent.Count == 0)
        {
            Lending.Add(this);
        }

        _lent.Add(new Lent(renderer, fade));
        _holders[fade] = _holders.GetValueOrDefault(fade) + 1;
        LentBy[fade] = this;
    }

    /// <summary>
    /// The renderers under <paramref name="copy"/> were copied from others (a cut's new piece) and show the same
    /// materials: the lent ones among them stay lent until the copies go too, else the original going would hand
    /// a material still on screen to the next fade.
    /// </summary>
    public static void ShareLent(SceneObject? copy)
    {
        if (LentBy.Count == 0 || !SceneObject.Exists(copy))
        {
            return;
        }

        Scratch.Clear();
        copy!.GetComponentsInChildren(Scratch, includeInactive: true);
        for (var i = 0; i < Scratch.Count; i++)
        {
            var materials = Scratch[i].Materials;
            for (var m = 0; m < materials.Length; m++)
            {
                if (materials[m] is { } shown && LentBy.TryGetValue(shown, out var pool))
                {
                    pool.Lend(Scratch[i], shown);
                }
            }
        }

        Scratch.Clear();
    }

    /// <summary>Tops the spares up to <paramref name="count"/>, taking back what renderers gone since have kept first.</summary>
    public void Reserve(int count)
    {
        if (Spare.Count < count)
        {
            Reclaim();
        }

        while (Spare.Count < count)
        {
            Spare.Push(_target.Copy(_name));
        }
    }

    private static void FollowScenes()
    {
        var scenes = EngineLoop.Current?.Scenes;
        if (ReferenceEquals(scenes, _followed))
        {
            return;
        }

        if (_followed != null)
        {
            _followed.SceneLoaded -= OnLoaded;
        }

        _followed = scenes;
        if (scenes != null)
        {
            scenes.SceneLoaded += OnLoaded;
        }
    }

    private static void OnSceneLoaded(Scene scene)
    {
        for (var i = Lending.Count - 1; i >= 0; i--)
        {
            if (i < Lending.Count)
            {
                Lending[i].Reclaim();
            }
        }
    }

    /// <summary>Takes back the materials whose every lending renderer was destroyed; returns how many.</summary>
    public int Reclaim()
    {
        var back = 0;
        for (var i = _lent.Count - 1; i >= 0; i--)
        {
            var lent = _lent[i];
            if (Component.Exists(lent.Renderer))
            {
                continue;
            }

            _lent[i] = _lent[^1];
            _lent.RemoveAt(_lent.Count - 1);
            var left = _holders[lent.Fade] - 1;
            if (left > 0)
            {
                _holders[lent.Fade] = left;
                continue;
            }

            _holders.Remove(lent.Fade);
            LentBy.Remove(lent.Fade);
            Return(lent.Fade);
            back++;
        }

        if (_lent.Count == 0)
        {
            Lending.Remove(this);
        }

        return back;
    }

    private readonly record struct Lent(Renderer Renderer, Material Fade);
}
