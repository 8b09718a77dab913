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

    // Ended fades are not taken out as they end (a kill callback per renderer would be a closure per fade); they
    // are swept out whenever the table has doubled since the last sweep.
    private int _pruneAt = MinPrune;
    private const int MinPrune = 64;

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
        if (_animations.Count >= _pruneAt)
        {
            Prune();
        }

        _animations[renderer] = tween;
    }

    public void RemoveView(Renderer renderer) => _animations.Remove(renderer);

    private void Prune()
    {
        _leaving.Clear();
        foreach (var (r, tween) in _animations)
        {
            if (r.IsDestroyed || !tween.IsActive || tween.IsComplete)
            {
                _leaving.Add(r);
            }
        }

        for (var i = 0; i < _leaving.Count; i++)
        {
            _animations.Remove(_leaving[i]);
        }

        _leaving.Clear();
        _pruneAt = Math.Max(MinPrune, _animations.Count * 2);
    }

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
