using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>Keeps at most one running fade per renderer.</summary>
public sealed class MaterialAnimationsStorage : AutoSingleton<MaterialAnimationsStorage>
{
    private readonly Dictionary<Renderer, TweenHandle> _animations = new();

    public int Count => _animations.Count;

    /// <summary>The renderer's registered fade, when it has one that has not completed.</summary>
    public bool TryGetActiveTween(Renderer renderer, out TweenHandle tween)
    {
        if (_animations.TryGetValue(renderer, out tween) && tween.IsActive && !tween.IsComplete)
        {
            return true;
        }

        tween = default;
        return false;
    }

    /// <summary>Kills the renderer's active fade without completing it.</summary>
    public void FinishAnimation(Renderer renderer)
    {
        if (TryGetActiveTween(renderer, out var tween))
        {
            tween.Kill();
        }

        _animations.Remove(renderer);
    }

    public void RegisterAnimation(Renderer renderer, TweenHandle tween)
    {
        _animations[renderer] = tween;
        tween.OnKill(() =>
        {
            // A newer fade may have replaced this one in the meantime.
            if (_animations.TryGetValue(renderer, out var current) && current == tween)
            {
                _animations.Remove(renderer);
            }
        });
    }

    public void RemoveView(Renderer renderer) => _animations.Remove(renderer);
}
