using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// Advances every running tween in <see cref="FramePhase.Tweens"/>: scaled tweens by the scaled frame delta,
/// unscaled ones by the real delta (they ignore <see cref="Time.TimeScale"/>). Killed tweens go back to their pools
/// after the update, so a warm game allocates nothing here. Tweens created during the update start next frame.
/// </summary>
public sealed class TweenSystem : IEngineSystem, IDisposable
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _pending = new();
    private readonly List<Tween> _recycle = new();
    private bool _updating;
    private bool _capacityWarned;

    public TweenSystem()
    {
        if (Current != null)
        {
            Log.Warning("a second TweenSystem replaces the running one");
        }

        Current = this;
    }

    /// <summary>The tween system of the running engine (registered by EngineSetup).</summary>
    public static TweenSystem? Current { get; private set; }

    /// <summary>How many plain tweens the pools hold ready; exceeding it logs one warning and the pools grow.</summary>
    public int TweenCapacity { get; private set; } = 200;

    /// <summary>How many sequences the pools hold ready.</summary>
    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>Running top-level tweens and sequences (children of sequences are not counted).</summary>
    public int ActiveCount => CountLive(_running) + CountLive(_pending);

    /// <summary>Sets the pool sizes and fills the pools of the common tween types up to them.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0 || sequences < 0)
        {
            Log.Warning($"tween capacity {tweens}/{sequences} is negative; kept {TweenCapacity}/{SequenceCapacity}");
            return;
        }

        TweenCapacity = tweens;
        SequenceCapacity = sequences;
        _capacityWarned = false;
        if (_running.Capacity < tweens + sequences)
        {
            _running.Capacity = tweens + sequences;
        }

        TweenPool<TransformTween>.Prewarm(tweens / 2);
        TweenPool<PropertyTween<float>>.Prewarm(tweens / 8);
        TweenPool<CallbackTween>.Prewarm(tweens / 8);
        TweenPool<MaterialTween>.Prewarm(tweens / 8);
        TweenPool<Sequence>.Prewarm(sequences);
    }

    internal void Add(Tween tween)
    {
        tween.System = this;
        (_updating ? _pending : _running).Add(tween);
        if (!_capacityWarned && _running.Count + _pending.Count > TweenCapacity + SequenceCapacity)
        {
            _capacityWarned = true;
            Log.Warning($"more than {TweenCapacity} tweens and {SequenceCapacity} sequences are alive; the pools grow (raise the capacity)");
        }
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Tweens)
        {
            Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Advances every tween by the given deltas (the frame loop calls this; benchmarks may too).</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        _updating = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (t.IsKilled || t.Parent != null || t.IsPaused)
                {
                    continue;
                }

                if (t.KillIfTargetDestroyed())
                {
                    continue;
                }

                if (t.IsComplete)
                {
                    continue; // finished, kept alive by SetAutoKill(false)
                }

                var dt = (t.Unscaled ? unscaledDelta : scaledDelta) * t.TimeScale;
                if (t.UseLocalTime && t.Link != null)
                {
                    dt *= LocalTime.ScaleOf(t.Link);
                }

                if (t.Clock != null)
                {
                    dt *= t.Clock.LocalTimeScale;
                }

                try
                {
                    t.Goto(t.Position + dt, fireCallbacks: true);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"tween on {t.DisplayName}");
                    t.KillNow();
                    continue;
                }

                if (t.IsComplete && t.AutoKill)
                {
                    t.KillNow();
                }
            }
        }
        finally
        {
            _updating = false;
        }

        Compact();
    }

    private void Compact()
    {
        // Filter both lists before recycling anything: recycling a sequence resets its children, and a child still
        // listed here would then look like a live top-level tween while its object is back in the pool.
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var t = _running[read];
            if (t.Parent != null)
            {
                continue; // now owned by a sequence
            }

            if (t.IsKilled)
            {
                _recycle.Add(t);
                continue;
            }

            _running[write++] = t;
        }

        _running.RemoveRange(write, _running.Count - write);
        for (var i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (t.Parent != null)
            {
                continue;
            }

            if (t.IsKilled)
            {
                _recycle.Add(t);
                continue;
            }

            _running.Add(t);
        }

        _pending.Clear();
        for (var i = 0; i < _recycle.Count; i++)
        {
            _recycle[i].ReturnToPool();
        }

        _recycle.Clear();
    }

    /// <summary>Kills the top-level tweens whose target or linked object is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = KillIn(_running, target, complete);
        return n + KillIn(_pending, target, complete);
    }

    /// <summary>Kills every tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = KillIn(_running, null, complete);
        return n + KillIn(_pending, null, complete);
    }

    private static int KillIn(List<Tween> list, object? target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsKilled || t.Parent != null)
            {
                continue;
            }

            if (target != null && !ReferenceEquals(t.Target, target) && !ReferenceEquals(t.Link, target))
            {
                continue;
            }

            Finish(t, complete);
            n++;
        }

        return n;
    }

    /// <summary>Kills <paramref name="t"/>, first running it to its end when <paramref name="complete"/>.</summary>
    internal static void Finish(Tween t, bool complete)
    {
        if (complete && !t.IsKilled)
        {
            try
            {
                t.GotoEnd();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"completing tween on {t.DisplayName}");
            }
        }

        t.KillNow();
    }

    /// <summary>Tweens whose linked object belongs to a scene that is being torn down die quietly with it.</summary>
    public void OnSceneUnloading(Scene scene)
    {
        KillWithScene(_running, scene);
        KillWithScene(_pending, scene);
    }

    private static int CountLive(List<Tween> list)
    {
        var n = 0;
        foreach (var t in list)
        {
            n += !t.IsKilled && t.Parent == null ? 1 : 0;
        }

        return n;
    }

    private static void KillWithScene(List<Tween> list, Scene scene)
    {
        foreach (var t in list)
        {
            if (!t.IsKilled && t.Parent == null && t.Link != null && t.Link.Scene == scene)
            {
                t.KillNow();
            }
        }
    }

    private void CollectTopLevel(List<Tween> list)
    {
        foreach (var t in list)
        {
            if (t.Parent == null)
            {
                _recycle.Add(t);
            }
        }
    }

    public void Dispose()
    {
        // Collect first: recycling a sequence resets its children, which would then look like top-level tweens.
        _recycle.Clear();
        CollectTopLevel(_running);
        CollectTopLevel(_pending);

        foreach (var t in _recycle)
        {
            t.IsKilled = true;
            t.ReturnToPool();
        }

        _recycle.Clear();
        _running.Clear();
        _pending.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }
}
