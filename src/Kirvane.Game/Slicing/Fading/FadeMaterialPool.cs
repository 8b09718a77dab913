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

    private readonly Material _target;
    private readonly string _name;
    private readonly List<Lent> _lent = new();

    private FadeMaterialPool(Material target)
    {
        _target = target;
        _name = target.Name + " (fade)";
    }

    /// <summary>Materials ready to be handed out, each already looking like a fresh copy of the target.</summary>
    public Stack<Material> Spare { get; } = new();

    /// <summary>Materials kept by renderers as their final look.</summary>
    public int LentCount => _lent.Count;

    /// <summary>The pool of fades toward <paramref name="target"/>.</summary>
    public static FadeMaterialPool For(Material target)
    {
        if (!Pools.TryGetValue(target, out var pool))
        {
            pool = new FadeMaterialPool(target);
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

    /// <summary><paramref name="renderer"/> keeps <paramref name="fade"/> as its final look until it goes.</summary>
    public void Lend(Renderer renderer, Material fade) => _lent.Add(new Lent(renderer, fade));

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

    /// <summary>Takes back the materials of lending renderers that were destroyed.</summary>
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
            Return(lent.Fade);
            back++;
        }

        return back;
    }

    private readonly record struct Lent(Renderer Renderer, Material Fade);
}
