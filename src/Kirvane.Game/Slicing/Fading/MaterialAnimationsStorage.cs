using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Slicing.Fading;

/// <summary>Keeps at most one running fade per renderer.</summary>
public sealed class MaterialAnimationsStorage : AutoSingleton<MaterialAnimationsStorage>
{
    private readonly Dictionary<Renderer, TweenHandle> _animations = new();
    private readonly List<Renderer> _leaving = new();
    private SceneUnloadHook? _unloads;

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
        (_unloads ??= new SceneUnloadHook(OnSceneUnloading)).Follow();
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

    // A fade is not tied to any one object (it spans all the renderers of a body), so nothing else stops it when its
    // scene goes: it would play on for its length over destroyed renderers, and the storage, which lives for the
    // whole run, would hold that scene through it until then.
    private void OnSceneUnloading(Scene scene)
    {
        _leaving.Clear();
        foreach (var r in _animations.Keys)
        {
            if (r.IsDestroyed || r.GameObject.Scene == scene)
            {
                _leaving.Add(r);
            }
        }

        for (var i = 0; i < _leaving.Count; i++)
        {
            FinishAnimation(_leaving[i]);
        }

        _leaving.Clear();
    }
}
