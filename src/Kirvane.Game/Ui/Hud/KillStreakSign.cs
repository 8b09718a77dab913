/*
 * Plays one streak sign from start to end: it scales up, holds, moves away and destroys its own
 * object. Each showing therefore needs its own copy, which KillStreakSigns makes from a template
 * and activates before calling Play.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Ui.Hud;

/// <summary>One kill-streak sign: grows in, then flies off; it removes itself when done. Runs in real time.</summary>
public sealed class KillStreakSign : Behaviour
{
    public Ease mainSequenceEase = Ease.Linear;
    public Vector3 startPosition;
    public Vector3 endPosition = new(0f, 160f, 0f);
    public float positionDuration = 0.45f;
    public Ease positionEase = Ease.InBack;
    public Vector3 startScale = new(0.3f, 0.3f, 1f);
    /// <summary>
    /// Added to startScale, not a final size: 0.3 + 0.8 ends at 1.1 in X and Y, and the 0 leaves Z
    /// at 1.
    /// </summary>
    public Vector3 endScale = new(0.8f, 0.8f, 0f);
    public float scaleDuration = 0.35f;
    public Ease scaleEase = Ease.OutBack;
    public float holdTime = 0.35f;

    /// <summary>Whether the sign's animation has finished.</summary>
    public bool IsDone { get; private set; }

    public void Play()
    {
        Transform.LocalPosition = startPosition;
        Transform.LocalScale = startScale;
        // With the default times the three steps last 0.35 + 0.35 + 0.45 = 1.15 seconds.
        Tweening.Sequence().SetUnscaled()
            .Append(Tweening.To(() => Transform.LocalScale, s => Transform.LocalScale = s, endScale, scaleDuration, scaleEase).SetRelative())
            .AppendInterval(holdTime)
            .Append(Transform.LocalMoveTo(endPosition, positionDuration, positionEase))
            .SetEase(mainSequenceEase)
            .SetUnscaled()
            .OnComplete(() =>
            {
                IsDone = true;
                if (!IsDestroyed)
                {
                    SceneObject.Destroy(GameObject);
                }
            });
    }
}
