using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Player.Weapon;

/// <summary>Sheathes the katana at the end of a boss fight: blade and scabbard travel four legs of waypoints.</summary>
public sealed class MainWeaponHideAnimator : Behaviour
{
    public SceneObject? sword;
    public SceneObject? scabbard;

    /// <summary>Played when the blade is home.</summary>
    public ParticleSystem? swordCloseFX;

    // Durations of the four legs in seconds (named for speeds, valued as durations).
    public float startSpeed = 0.3f;
    public float middleSpeed = 0.3f;
    public float closeSpeed = 0.2f;
    public float endSpeed = 0.3f;

    public Transform? swordStart;
    public Transform? swordMiddle;
    public Transform? swordClosed;
    public Transform? swordEnd;
    public Transform? scabbardStart;
    public Transform? scabbardMiddle;
    public Transform? scabbardClosed;
    public Transform? scabbardEnd;

    private const float CLOSED_WAIT = 0.6f;

    /// <summary>Plays the sheathing; the returned sequence completes 0.6 s after the blade is home.</summary>
    public SequenceHandle HideSword()
    {
        var seq = Tweening.Sequence().SetLink(GameObject);
        if (!SceneObject.Exists(sword) || !SceneObject.Exists(scabbard) || swordStart == null || scabbardStart == null ||
            swordMiddle == null || scabbardMiddle == null || swordClosed == null || scabbardClosed == null)
        {
            Log.Warning("MainWeaponHideAnimator: blade, scabbard or waypoints are missing; nothing to sheathe");
            return seq;
        }

        var blade = sword!.Transform;
        var sheath = scabbard!.Transform;
        blade.Rotation = swordStart.Rotation;
        sheath.Rotation = scabbardStart.Rotation;
        sword.SetActive(false);

        // Waypoints are read now, so later movement of their parents does not bend the legs.
        seq.Append(blade.MoveTo(swordStart.Position, startSpeed))
            .Join(sheath.MoveTo(scabbardStart.Position, startSpeed))
            .AppendCallback(() =>
            {
                sword.SetActive(true);
                scabbard.SetActive(true);
            })
            .Append(blade.MoveTo(swordMiddle.Position, middleSpeed))
            .Join(sheath.MoveTo(scabbardMiddle.Position, middleSpeed))
            .Append(blade.MoveTo(swordClosed.Position, closeSpeed))
            .Join(sheath.MoveTo(scabbardClosed.Position, closeSpeed))
            .AppendCallback(PlayCloseFx)
            .AppendInterval(CLOSED_WAIT);

        if (swordEnd != null && scabbardEnd != null)
        {
            var bladeEnd = swordEnd.Position;
            var sheathEnd = scabbardEnd.Position;
            seq.OnComplete(() =>
            {
                Tweening.Sequence()
                    .Append(blade.MoveTo(bladeEnd, endSpeed))
                    .Join(sheath.MoveTo(sheathEnd, endSpeed));
            });
        }

        return seq;
    }

    private void PlayCloseFx()
    {
        if (Component.Exists(swordCloseFX))
        {
            swordCloseFX!.Play();
        }
    }
}
