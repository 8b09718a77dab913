using System.Numerics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Pops its object in: from a start scale past a middle scale to full size; can play the pop backwards.</summary>
public sealed class Bouncer : ObjectAnimation
{
    public Vector3 startScale = new(0.2f, 0.2f, 1f);
    public Vector3 middleScale = new(1.15f, 1.15f, 1f);
    public float firstScalingTime = 0.15f;
    public float secondScalingTime = 0.1f;
    public bool turnOffGO;

    private SequenceHandle _running;

    public override void Play(Action? onComplete)
    {
        _running.Kill();
        Transform.LocalScale = startScale;
        if (turnOffGO)
        {
            GameObject.SetActive(true);
        }

        _running = Tweening.Sequence().SetUnscaled()
            .Append(Transform.ScaleTo(middleScale, firstScalingTime))
            .Append(Transform.ScaleTo(Vector3.One, secondScalingTime))
            .SetLink(GameObject)
            .OnComplete(onComplete);
    }

    /// <summary>The pop backwards; deactivates the object at the end when <see cref="turnOffGO"/> is set.</summary>
    public TweenHandle PlayReverse(Action? onComplete)
    {
        _running.Kill();
        _running = Tweening.Sequence().SetUnscaled()
            .Append(Transform.ScaleTo(middleScale, secondScalingTime))
            .Append(Transform.ScaleTo(startScale, firstScalingTime))
            .OnComplete(() =>
            {
                onComplete?.Invoke();
                if (turnOffGO && !IsDestroyed)
                {
                    GameObject.SetActive(false);
                }
            });
        return _running;
    }

    /// <summary>Ends a running pop where it is.</summary>
    public void Stop() => _running.Kill();
}
