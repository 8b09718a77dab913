using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Economy.Coins;

/// <summary>
/// A physical coin thrown into the room. After its flight it shrinks into view; a coin that leaves the camera's
/// view meanwhile pays quietly, the others hand over to an on-screen coin. Either way it pays exactly once, then
/// goes back to the coin manager's pool (or is destroyed when it has no manager).
/// </summary>
public sealed class Coin : Behaviour
{
    public Rigidbody? coinrb;
    public Renderer? coinRenderer;
    public Vector3 targetScale = new(0.05f, 0.05f, 0.05f);
    public float durationScale = 0.35f;

    private TweenHandle scaleTween;
    private bool _paid;
    private bool _leaving;
    private float _leaveAt;
    private Action? _checkVisible;
    private Action? _complete;

    public Rigidbody? GetRigidbody => coinrb;

    public bool IsPaid => _paid;

    /// <summary>When the thrown coin starts shrinking (the manager's clock).</summary>
    internal float AnimateAt { get; set; }

    /// <summary>Thrown and not yet shrinking.</summary>
    internal bool Flying { get; set; }

    /// <summary>Ready to be thrown again: nothing paid, no tween, no pending leave.</summary>
    internal void ResetForThrow()
    {
        scaleTween.Kill();
        _paid = false;
        _leaving = false;
        Flying = false;
    }

    public void Animate()
    {
        // Cached once: a pooled coin shrinks many times in a level.
        _checkVisible ??= CheckVisible;
        _complete ??= Complete;
        scaleTween = Transform.ScaleTo(targetScale, durationScale).SetLink(GameObject).OnUpdate(_checkVisible).OnComplete(_complete);
    }

    /// <summary>Runs the quiet leave of a coin that went out of view; true once the coin is gone.</summary>
    internal bool TickLeave(float now)
    {
        if (!_leaving || now < _leaveAt)
        {
            return false;
        }

        _leaving = false;
        if (!_paid)
        {
            _paid = true;
            CoinsManager.Pay();
        }

        Finish();
        return true;
    }

    internal bool IsLeaving => _leaving;

    private void CheckVisible()
    {
        if (_leaving || _paid || IsVisibleToCamera())
        {
            return;
        }

        scaleTween.Kill();
        _leaving = true;
        _leaveAt = CoinsManager.Now + Rng.Range(0f, 0.5f);
        CoinsManager.I?.WatchLeaving(this);
    }

    private void Complete()
    {
        if (_paid || IsDestroyed)
        {
            return;
        }

        _paid = true;
        CoinsManager.I?.SpawnUI(Transform.Position);
        Finish();
    }

    private void Finish()
    {
        var manager = CoinsManager.I;
        if (manager != null)
        {
            manager.ReleaseCoin(this);
        }
        else
        {
            SceneObject.Destroy(GameObject);
        }
    }

    private bool IsVisibleToCamera()
    {
        var camera = PlayerCamera.I?.GetMainCamera ?? Camera.Main;
        if (camera == null || camera.IsDestroyed || coinRenderer == null)
        {
            return true;
        }

        var v = camera.WorldToViewportPoint(Transform.Position);
        return v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }
}
