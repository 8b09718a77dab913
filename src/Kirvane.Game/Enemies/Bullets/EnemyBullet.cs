using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Frame;
using Kirvane.Game.Player;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Enemies.Bullets;

/// <summary>
/// An enemy's missile: it grows from small as it leaves the gun, hurts the player at most once, stops at walls,
/// and can be cut in the air, after which its halves tumble and shrink away.
/// </summary>
public sealed class EnemyBullet : BulletBase
{
    public LayerTriggerDetecter? destroyTriggerDetecter;
    public PlayerTriggerDetecter? playerTriggerDetecter;
    public ObjectSlicer? slicer;
    public RagdollObject? ragdollObject;
    public SceneObject? trail;
    public bool bulletIncreaseEnabled = true;
    public Transform? GFX;
    public float startScaleMultiplier = 0.1f;
    public float scaleDuration = 0.5f;
    public float fadeDuration = 0.6f;
    public float fadeDelay = 0.4f;

    private Vector3 startScale = Vector3.One;
    private bool dealtDamage;
    private bool tutorialBullet;
    private IBulletHint? tutorial;
    private bool _subscribed;
    private bool _cut;

    public ObjectSlicer? Slicer => slicer;

    public bool DealtDamage => dealtDamage;

    public bool IsTutorialBullet => tutorialBullet;

    /// <summary>True once the missile has been cut; a cut missile never flies again.</summary>
    public bool WasCut => _cut;

    /// <summary>
    /// A pooled missile starts each flight able to hurt once more, with its hit sphere on; without this a reused
    /// missile that had hit the player before would pass through the player harmlessly.
    /// </summary>
    public void ResetForFlight()
    {
        dealtDamage = false;
        if (Component.Exists(playerTriggerDetecter))
        {
            playerTriggerDetecter!.GameObject.SetActive(true);
        }
    }

    public override void Init()
    {
        base.Init();
        if (Component.Exists(slicer))
        {
            // Cut once: the katana's strike and the close-missile cut may both reach it in one swing.
            slicer!.OnValidateSlice += () => !_cut;
            slicer.OnAfterSlice += FadeSliced;
        }
    }

    public override void Launch(Vector3 direction)
    {
        base.Launch(direction);
        if (!_subscribed)
        {
            _subscribed = true;
            if (Component.Exists(playerTriggerDetecter))
            {
                playerTriggerDetecter!.OnTrigger += TryKillPlayer;
            }

            if (Component.Exists(destroyTriggerDetecter))
            {
                destroyTriggerDetecter!.OnTrigger += OnDestroyTrigger;
            }

            if (Component.Exists(slicer))
            {
                slicer!.OnAfterSlice += EnablePhysics;
            }
        }

        if (Component.Exists(ragdollObject))
        {
            ragdollObject!.SetRagdollActive(false);
        }

        if (bulletIncreaseEnabled && GFX != null && !GFX.GameObject.IsDestroyed)
        {
            startScale = GFX.LocalScale;
            GFX.LocalScale = startScale * startScaleMultiplier;
            GFX.ScaleTo(startScale, scaleDuration);
        }

        EnemyBulletHandler.I?.AddToHandling(this);
    }

    public void SetBulletTutorial()
    {
        tutorial = Views.Find<IBulletHint>();
        tutorial?.SetBulletTarget(this);
        tutorial?.ShowBulletHint();
        tutorialBullet = true;
    }

    public override void Disable()
    {
        EnemyBulletHandler.I?.RemoveFromHandling(this);
        base.Disable();
    }

    /// <summary>The player's collider touched the missile: one hit, however often it touches.</summary>
    internal void TryKillPlayer(PlayerTrigger playerTrigger)
    {
        if (dealtDamage)
        {
            return;
        }

        var player = playerTrigger.Get;
        if (player == null)
        {
            return;
        }

        dealtDamage = true;
        Log.Info("a missile hits the player");
        Counters.Add("game.enemy_hits");
        player.ApplyDamage();
    }

    private void OnDestroyTrigger() => Disable();

    private void EnablePhysics(BaseSlicer negSlicer, BaseSlicer posSlicer)
    {
        _cut = true;
        if (tutorialBullet)
        {
            tutorial?.HideBulletHint();
            tutorialBullet = false;
        }

        EnemyBulletHandler.I?.RemoveFromHandling(this);
        RemoveTick();
        if (Component.Exists(playerTriggerDetecter))
        {
            playerTriggerDetecter!.GameObject.SetActive(false);
        }

        SetTrail(trail, false);
        if (Component.Exists(posSlicer) && posSlicer.GetComponent<EnemyBullet>() is { } other)
        {
            SetTrail(other.trail, false);
            if (Component.Exists(other.playerTriggerDetecter))
            {
                other.playerTriggerDetecter!.GameObject.SetActive(false);
            }
        }

        MakeSolid(ragdollObject);
        if (Component.Exists(posSlicer) && posSlicer.GetComponent<EnemyBullet>() is { } half)
        {
            MakeSolid(half.ragdollObject);
        }

        Counters.Add("game.bullets_cut");
        Sounds.At(GameSound.BulletCut, Transform.Position);
    }

    private void FadeSliced(BaseSlicer negSlicer, BaseSlicer posSlicer)
    {
        Shrink(negSlicer);
        Shrink(posSlicer);
    }

    private void Shrink(BaseSlicer half)
    {
        if (!Component.Exists(half))
        {
            return;
        }

        var t = half.Transform;
        var go = half.GameObject;
        var body = half.GetComponent<RagdollObject>();
        t.KillTweens();
        // The piece flies and falls on through its shrink (the engine keeps a shrinking collider a valid shape)
        // and switches off only once it is gone.
        t.ScaleTo(Vector3.Zero, fadeDuration).SetDelay(fadeDelay).OnComplete(() =>
        {
            if (Component.Exists(body))
            {
                body!.SetRagdollActive(false);
            }

            if (!go.IsDestroyed)
            {
                go.SetActive(false);
            }
        });
    }

    private static void MakeSolid(RagdollObject? ragdoll)
    {
        if (!Component.Exists(ragdoll))
        {
            return;
        }

        var colliders = ragdoll!.GetColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (Component.Exists(colliders[i]))
            {
                colliders[i]!.IsTrigger = false;
            }
        }
    }

    private static void SetTrail(SceneObject? t, bool on)
    {
        if (SceneObject.Exists(t))
        {
            t!.SetActive(on);
        }
    }
}
