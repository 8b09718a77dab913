using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Ui.Hud;

/// <summary>The one-time "boss" banner of a chapter's fifth level: slides in, punches, then fades away.</summary>
public sealed class BossAnnounce : Behaviour
{
    public const int BossLevelIndex = 4;

    public CanvasGroup? CG;
    public Vector3 moveOffset = new(0f, -260f, 0f);
    public float moveTime = 0.45f;
    public Vector3 punchForce = new(0.25f, 0.25f, 0f);
    public float punchTime = 0.4f;
    public float fadeDelay = 1.2f;
    public float fadeTime = 0.4f;
    public bool isAnnounced;

    public void Announce() => Announce(LevelChanger.Progress.level);

    /// <summary>Announces for the given level index of the chapter; only the fifth level has a boss.</summary>
    public void Announce(int levelIndex)
    {
        if (levelIndex != BossLevelIndex)
        {
            return;
        }

        GameObject.SetActive(true);
        if (isAnnounced)
        {
            return;
        }

        isAnnounced = true;
        Sounds.Play(GameSound.BossAnnounce);
        var seq = Tweening.Sequence().SetUnscaled()
            .Append(Transform.LocalMoveBy(moveOffset, moveTime))
            .Insert(0.9f * moveTime, Transform.PunchScale(punchForce, punchTime, 10, 1f))
            .AppendInterval(fadeDelay);
        if (CG != null)
        {
            seq.Append(CG.TweenAlpha(0f, fadeTime, Ease.Linear));
        }

        seq.OnComplete(() =>
        {
            if (!IsDestroyed)
            {
                GameObject.SetActive(false);
            }
        });
    }
}
