using System.Collections;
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
/// view meanwhile pays quietly, the others hand over to an on-screen coin. Either way it pays exactly once.
/// </summary>
public sealed class Coin : Behaviour
{
    public Rigidbody? coinrb;
    public Renderer? coinRenderer;
    public Vector3 targetScale = new(0.05f, 0.05f, 0.05f);
    public float durationScale = 0.35f;

    private TweenHandle scaleTween;
    private Coroutine? removeRoutine;
    private bool _paid;

    public Rigidbody? GetRigidbody => coinrb;

    public bool IsPaid => _paid;

    public void Animate()
    {
        scaleTween = Transform.ScaleTo(targetScale, durationScale).SetLink(GameObject).OnUpdate(CheckVisible).OnComplete(Complete);
    }

    private void CheckVisible()
    {
        if (removeRoutine != null || _paid || IsVisibleToCamera())
        {
            return;
        }

        scaleTween.Kill();
        removeRoutine = StartCoroutine(RemoveRoutine());
    }

    private void Complete()
    {
        if (_paid || IsDestroyed)
        {
            return;
        }

        _paid = true;
        CoinsManager.I?.SpawnUI(Transform.Position);
        SceneObject.Destroy(GameObject);
    }

    private IEnumerator RemoveRoutine()
    {
        yield return new WaitForSeconds(Rng.Range(0f, 0.5f));
        if (!_paid)
        {
            _paid = true;
            CoinsManager.Pay();
        }

        SceneObject.Destroy(GameObject);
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
