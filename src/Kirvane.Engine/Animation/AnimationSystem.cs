using Kirvane.Engine.Core;

namespace Kirvane.Engine.Animation;

/// <summary>Ticks every active animator in <see cref="FramePhase.Animation"/> with its object's local clock.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private Animator[] _buffer = new Animator[64];

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Animation)
        {
            return;
        }

        // Work on a copy: an animation event may enable, disable or destroy animators.
        var active = Animator.Active;
        var n = active.Count;
        if (_buffer.Length < n)
        {
            _buffer = new Animator[Math.Max(n, _buffer.Length * 2)];
        }

        for (var i = 0; i < n; i++)
        {
            _buffer[i] = active[i];
        }

        var dt = Timing.Time.DeltaTime;
        for (var i = 0; i < n; i++)
        {
            var a = _buffer[i];
            _buffer[i] = null!;
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            var scale = a.UseLocalTime ? LocalTime.ScaleOf(a.GameObject) : 1f;
            a.Tick(dt * scale * a.Speed);
        }
    }
}
