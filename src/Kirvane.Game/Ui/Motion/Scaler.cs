/*
 * Tweens the object between its scale at Awake and finalScale; as a click animation of
 * UniversalButton it plays forward on press and reversed on release. Each direction first kills
 * the transform's tweens, so a quick release turns back from the scale reached so far.
 */
using System.Numerics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Scales its object to a final scale and back to the scale it started with.</summary>
public sealed class Scaler : ObjectAnimation
{
    public Vector3 finalScale = new(0.9f, 0.9f, 1f);
    public float scalingTime = 0.1f;

    private Vector3 _startScale = Vector3.One;

    protected override void Awake() => _startScale = Transform.LocalScale;

    public override void Play(Action? onComplete)
    {
        Transform.KillTweens();
        Transform.ScaleTo(finalScale, scalingTime).SetUnscaled().SetTarget(Transform).OnComplete(onComplete);
    }

    public override void PlayReversed(Action? onComplete)
    {
        Transform.KillTweens();
        Transform.ScaleTo(_startScale, scalingTime).SetUnscaled().SetTarget(Transform).OnComplete(onComplete);
    }
}
