using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Enemies.Bosses;

/// <summary>Sweeps the katana through the boss along a stroke: from the stroke's start side past its centre to its end side.</summary>
public sealed class MiniGameSliceAnimator : Behaviour
{
    /// <summary>How far before and after the stroke's centre the sweep starts and ends.</summary>
    public float distance = 1.6f;

    /// <summary>Shift of the sweep towards (negative) or away from (positive) the camera.</summary>
    public float offset = -0.2f;

    /// <summary>Speed of the sweep in units per second.</summary>
    public float moveSpeed = 10f;

    public Ease moveEase = Ease.InOutSine;

    /// <summary>
    /// Turns the blade's flat toward the eye: its up is the cut plane's normal instead of the view ray, so the sweep
    /// reads as a streak along the stroke rather than a blade seen edge-on.
    /// </summary>
    public bool faceCamera;

    /// <summary>What sweeps: the katana's view container (set by the mini-game).</summary>
    public Transform? target;

    public TweenHandle Animate(Vector3 center, Vector3 direction, Vector3 crossDirection)
    {
        var t = target ?? Transform;
        if (t.IsDestroyed)
        {
            return default;
        }

        t.KillTweens();
        var up = faceCamera ? MathEx.NormalizeSafe(Vector3.Cross(crossDirection, direction), crossDirection) : crossDirection;
        t.Rotation = MathEx.LookRotation(direction, up);
        var s = crossDirection * offset;
        t.Position = center + direction * distance + s;
        return t.MoveTo(center - direction * distance + s, moveSpeed, moveEase).SetSpeedBased();
    }
}
