/*
 * Plays one message as a single unscaled sequence. Init has to record the rest position first,
 * since Animate returns there before every run; otherwise the drift starts from the local origin.
 * With the default times it fades in and drifts for 0.3 seconds, holds for 0.8 and shrinks for
 * 0.25, which is 1.35 in all.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>A floating message: fades in while drifting, holds, then shrinks and fades away.</summary>
public sealed class InGameMessageAnim : Behaviour
{
    public Text? text;
    public float showTime = 0.3f;
    public float hideDelay = 0.8f;
    public float scaleTime = 0.25f;
    public Vector3 translateTarget = new(0f, 60f, 0f);
    public Ease showCurve = Ease.OutQuad;

    private Vector3 initPosition;
    private SequenceHandle _running;

    public void Init() => initPosition = Transform.LocalPosition;

    public TweenHandle Animate()
    {
        _running.Kill();
        Transform.LocalPosition = initPosition;
        Transform.LocalScale = Vector3.One;
        var seq = Tweening.Sequence().SetUnscaled();
        if (text != null)
        {
            text.Alpha = 0f;
            seq.Append(text.TweenAlpha(1f, showTime, Ease.Linear));
        }

        // Join runs the drift beside the fade-in appended just before it, so both take showTime.
        seq.Join(Transform.LocalMoveBy(translateTarget, showTime).SetEase(showCurve))
            .AppendInterval(hideDelay)
            .Append(Transform.ScaleTo(new Vector3(0f, 0f, 1f), scaleTime));
        if (text != null)
        {
            seq.Join(text.TweenAlpha(0f, scaleTime, Ease.Linear));
        }

        _running = seq;
        return seq;
    }
}
