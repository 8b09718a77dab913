using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Player.Camera;

/// <summary>
/// An eased turn of the view's heading to a direction over a set time of the world clock. Where the turn stands
/// depends only on the time since it began, never on how that time was cut into frames, so it lands alike at
/// 30 and at 240 frames a second; it takes the shorter way round.
/// </summary>
public struct CameraTurn
{
    private float _fromYaw;
    private float _byDegrees;
    private float _elapsed;

    public bool IsActive { get; private set; }

    /// <summary>The flat heading the turn ends on.</summary>
    public Vector3 Direction { get; private set; }

    public float Duration { get; private set; }

    /// <summary>The heading (degrees about y) the turn stands at now.</summary>
    public readonly float Yaw => _fromYaw + _byDegrees * Easing.Evaluate(Ease.InOutSine, Progress);

    /// <summary>0 at the start, 1 once the whole duration has passed.</summary>
    public readonly float Progress => Duration <= 0f ? 1f : MathEx.Clamp01(_elapsed / Duration);

    /// <summary>The heading (degrees about y) of a flat direction: 0 along +z, 90 along +x.</summary>
    public static float YawOf(Vector3 flatDirection) => MathF.Atan2(flatDirection.X, flatDirection.Z) * (180f / MathF.PI);

    /// <summary>
    /// A turn from <paramref name="fromYaw"/> to <paramref name="direction"/> (its vertical part ignored) over
    /// <paramref name="duration"/> seconds; false when the direction has no heading (straight up, zero or not finite).
    /// </summary>
    public static bool TryBegin(float fromYaw, Vector3 direction, float duration, out CameraTurn turn)
    {
        turn = default;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (!MathEx.IsFinite(flat) || flat.LengthSquared() < 1e-8f || !float.IsFinite(fromYaw))
        {
            return false;
        }

        flat = Vector3.Normalize(flat);
        turn._fromYaw = fromYaw;
        turn._byDegrees = MathEx.DeltaAngle(fromYaw, YawOf(flat));
        turn.Direction = flat;

        // A turn without a length (or a nonsensical one) lands at once.
        turn.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        turn.IsActive = true;
        return true;
    }

    /// <summary>Moves the turn on by <paramref name="deltaTime"/> seconds; it ends once its duration has passed.</summary>
    public void Advance(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }

        if (float.IsFinite(deltaTime) && deltaTime > 0f)
        {
            _elapsed += deltaTime;
        }

        // Frame deltas summed in floats fall a hair short of the whole; a tenth of a millisecond is the end.
        if (_elapsed >= Duration - 1e-4f)
        {
            _elapsed = Duration;
            IsActive = false;
        }
    }

    public void Stop() => IsActive = false;
}
