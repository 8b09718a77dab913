using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Frame;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Game.Slicing.Aftermath;

/// <summary>
/// Fades dead enemies and their pieces. A cut enemy's negative piece fades when the enemy dies, its positive piece
/// through the after-slice notice of its slicer.
/// </summary>
public sealed class EnemyDeathAnimator : Singleton<EnemyDeathAnimator>
{
    public MaterialsFadingAnimator? deathAnimator;

    private readonly List<Renderer> _renderers = new();

    public override void Init()
    {
    }

    /// <summary>Fades both pieces of every cut of <paramref name="slicer"/> (for targets without an enemy of their own).</summary>
    public void RegisterCutTarget(BaseSlicer slicer) => slicer.OnAfterSlice += HandleCut;

    /// <summary>Starts the fade of these renderers.</summary>
    public void HandleRenderers(IReadOnlyList<Renderer> graphics)
    {
        if (deathAnimator == null || graphics.Count == 0)
        {
            return;
        }

        deathAnimator.Animate(graphics);
    }

    /// <summary>Starts the fade of every renderer under <paramref name="target"/>.</summary>
    public void HandleObject(SceneObject target)
    {
        if (!SceneObject.Exists(target))
        {
            return;
        }

        _renderers.Clear();
        target.GetComponentsInChildren(_renderers);
        HandleRenderers(_renderers.ToArray());
    }

    private void HandleCut(BaseSlicer negative, BaseSlicer positive)
    {
        HandleObject(negative.GameObject);
        HandleObject(positive.GameObject);
    }
}
